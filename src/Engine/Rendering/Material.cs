namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour and named float, colour and integer properties the art reads. A property
/// may also be addressed by its id (<see cref="PropertyToID"/>), looked up once instead of by name each frame.
/// </summary>
public sealed class Material(string name, Color color)
{
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = new();

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(Color color) : this("Material", color) { }

    public string Name { get; set; } = name;

    public Color Color { get; set; } = color;

    /// <summary>The float property that scales <see cref="Emission"/> where a material has it (dashboard panels: 0 dark, 1 lit).</summary>
    public const string EmissionValueProperty = "_EmissionValue";

    /// <summary>The surroundings the surface reflects, with <see cref="Reflectivity"/>; null reflects nothing.</summary>
    public ReflectionProbe? ReflectionProbe { get; set; }

    /// <summary>Share of the reflection over the shaded colour when seen head on, 0..1; more of it at grazing angles.</summary>
    public float Reflectivity { get; set; }

    /// <summary>A camera's picture shown on the surface in place of its colour, mirrored left to right (a rear-view mirror); null shows the colour.</summary>
    public RenderTexture? MirrorPicture { get; set; }

    /// <summary>The light the surface gives off as drawn: <see cref="Emission"/>, scaled by "_EmissionValue" where the material has it.</summary>
    public Color EmittedLight => floats.TryGetValue(EmissionValueProperty, out float scale) ? Emission * Math.Max(0f, scale) : Emission;

    /// <summary>Light the surface gives off on its own, added after shading.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn without shading (signs, glows, overlays).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// The image drawn over the colour along the mesh's UVs, blended in by its own alpha (so a skin's clear parts show
    /// the paint); null, or a mesh without UVs, draws the colour alone.
    /// </summary>
    public Texture? MainTexture { get; set; }

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.GetValueOrDefault(property);
    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.GetValueOrDefault(property, Color.Black);
    public void SetInt(string property, int value) => ints[property] = value;
    public int GetInt(string property) => ints.GetValueOrDefault(property);
    /// <summary>Keeps a texture under a property name (null clears it); what is drawn is <see cref="MainTexture"/>.</summary>
    public void SetTexture(string property, Texture? value) => textures[property] = value;
    public Texture? GetTexture(string property) => textures.GetValueOrDefault(property);
    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property) || ints.ContainsKey(property) || textures.ContainsKey(property);

    /// <summary>The id of a property name, the same for every material for the whole run.</summary>
    public static int PropertyToID(string property)
    {
        lock (ids)
        {
            if (ids.TryGetValue(property, out int id)) return id;
            id = names.Count;
            names.Add(property);
            ids.Add(property, id);
            return id;
        }
    }

    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);
    public float GetFloat(int id) => GetFloat(NameOf(id));
    public void SetInt(int id, int value) => SetInt(NameOf(id), value);
    public int GetInt(int id) => GetInt(NameOf(id));

    private static string NameOf(int id)
    {
        lock (ids)
        {
            if ((uint)id >= (uint)names.Count) throw new ArgumentOutOfRangeException(nameof(id), id, "not a property id");
            return names[id];
        }
    }

    public Material Clone()
    {
        var copy = new Material(Name, Color) { Emission = Emission, Unlit = Unlit, MainTexture = MainTexture };
        foreach (var (k, v) in floats) copy.floats[k] = v;
        (copy.ReflectionProbe, copy.Reflectivity, copy.MirrorPicture) = (ReflectionProbe, Reflectivity, MirrorPicture);
        foreach (var (k, v) in colors) copy.colors[k] = v;
        foreach (var (k, v) in ints) copy.ints[k] = v;
        foreach (var (k, v) in textures) copy.textures[k] = v;
        return copy;
    }
}
