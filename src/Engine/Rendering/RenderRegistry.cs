using Engine.Rendering.PostProcessing;

namespace Engine.Rendering;

/// <summary>
/// The live cameras, renderers and lights of one world, kept by their own enable and disable calls, and the
/// world's render settings: skybox, sun, ambient light, fog, reflection and falling rain.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>The quality levels, lowest first; see <see cref="QualitySettings"/>.</summary>
    public static readonly IReadOnlyList<string> QualityLevelNames = new[] { "Low", "Medium", "High", "Ultra" };

    public const int DefaultQualityLevel = 2;

    /// <summary>The level a machine whose pictures are drawn by a software rasteriser starts at (Medium).</summary>
    public const int SoftwareRendererQualityLevel = 1;
    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 2f;

    internal readonly List<Camera> cameras = new();
    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<LodGroup> lodGroups = new();
    internal readonly List<Light> lights = new();
    internal readonly List<LineRenderer> lines = new();
    internal readonly List<DecalProjector> decals = new();
    internal readonly List<LensFlare> flares = new();
    internal readonly List<Camera> renderRequests = new();
    internal readonly List<ReflectionProbe> probeRequests = new();
    internal readonly List<Volume> volumes = new();
    internal readonly List<WorldText> texts = new();

    private Material? skybox;
    private AmbientColors skyboxAmbient;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<DecalProjector> Decals => decals;
    public IReadOnlyList<LensFlare> Flares => flares;

    /// <summary>The live texts standing in the world.</summary>
    public IReadOnlyList<WorldText> Texts => texts;

    /// <summary>The live post-processing volumes, in the order they were enabled.</summary>
    public IReadOnlyList<Volume> Volumes => volumes;

    /// <summary>What the live volumes ask of the final screen pass now.</summary>
    public PostProcessLook PostProcessing => PostProcessLook.Of(volumes);

    /// <summary>The camera that draws the screen: the enabled one with the highest priority (the latest on a tie).</summary>
    public Camera? ScreenCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.TargetTexture is null && (best is null || c.Priority >= best.Priority)) best = c;
            return best;
        }
    }

    /// <summary>The ambient colour of <see cref="Rendering.AmbientMode.Flat"/>, and of the skybox mode while there is no skybox.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);

    /// <summary>The screen's background where no camera clear colour and no skybox is set.</summary>
    public Color SkyColor { get; set; } = new(0.53f, 0.71f, 0.9f);

    /// <summary>Drawn behind the world by cameras without a clear colour (see <see cref="SkyboxProperties"/>). Setting it captures its ambient light.</summary>
    public Material? Skybox
    {
        get => skybox;
        set
        {
            skybox = value;
            UpdateEnvironment();
        }
    }

    /// <summary>The light that lights the world and places the skybox's sun disc; while it is missing or off, the first directional light lights the world.</summary>
    public Light? Sun { get; set; }

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Skybox;

    public Color AmbientSkyColor { get; set; } = Color.Gray;
    public Color AmbientEquatorColor { get; set; } = Color.Gray;
    public Color AmbientGroundColor { get; set; } = Color.Gray;

    /// <summary>Scales the ambient light of every mode.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Distance fog on or off; a density of 0 draws none either way.</summary>
    public bool Fog { get; set; } = true;

    public float FogDensity { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.85f);

    /// <summary>Index into <see cref="QualityLevelNames"/>.</summary>
    public int QualityLevel { get; internal set; } = DefaultQualityLevel;

    /// <summary>Fraction of the window's resolution the 3D view is drawn at.</summary>
    public float RenderScale { get; internal set; } = 1f;

    /// <summary>Scales the 3D view's light in the final screen pass, on top of <see cref="AutoExposure"/>, before its tone curve.</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>
    /// While above 0, the 3D view is drawn at most this many times a second and shown again from its last picture
    /// in between, for still menus over a scene (the interface over it is drawn every frame); 0 draws it every frame.
    /// </summary>
    public float StillViewRate { get; set; }

    /// <summary>The reflection of the surroundings that shiny surfaces show.</summary>
    public Cubemap? CustomReflection { get; set; }

    /// <summary>Scales how much of their surroundings shiny surfaces reflect, 0 (none) to 1 (as their materials say).</summary>
    public float ReflectionIntensity { get; set; } = 1f;

    /// <summary>Falling rain drawn around the screen camera, 0 (none) to 1 (heavy).</summary>
    public float Precipitation { get; set; }

    /// <summary>What the last windowed frame drew; headless runs draw nothing and leave it empty.</summary>
    public RenderStats LastFrame { get; internal set; }

    /// <summary>The ambient light surfaces get now, by <see cref="AmbientMode"/>, scaled by <see cref="AmbientIntensity"/>.</summary>
    public AmbientColors Ambient => AmbientMode switch
    {
        AmbientMode.Trilight => new AmbientColors(AmbientSkyColor, AmbientEquatorColor, AmbientGroundColor) * AmbientIntensity,
        AmbientMode.Skybox when skybox is not null => skyboxAmbient * AmbientIntensity,
        _ => AmbientColors.Uniform(AmbientLight) * AmbientIntensity,
    };

    /// <summary>
    /// Captures the ambient light of the skybox as it looks now; the skybox mode keeps that light until the next
    /// capture, so a sky that changes its skybox calls this after each change.
    /// </summary>
    public void UpdateEnvironment()
    {
        if (skybox is null) return;
        var gradient = SkyboxProperties.Gradient(skybox);
        skyboxAmbient = new AmbientColors(Color.Lerp(gradient.Sky, gradient.Equator, 0.5f), gradient.Equator, gradient.Ground);
    }

    /// <summary>The sun when it is on, else the first directional light, else null.</summary>
    public Light? MainLight
    {
        get
        {
            if (Sun is { IsActiveAndEnabled: true, Type: LightType.Directional }) return Sun;
            foreach (var l in lights)
                if (l.Type == LightType.Directional) return l;
            return null;
        }
    }
}
