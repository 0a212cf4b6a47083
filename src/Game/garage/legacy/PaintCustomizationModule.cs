using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// A legacy paint: one colour property of one material copy of the vehicle, kept in the record's paints under
/// this module's id and the material key. <see cref="currentColor"/> is what the vehicle shows, <see cref="savedColor"/>
/// the colour last applied.
/// </summary>
public sealed class PaintCustomizationModule : VehicleCustomizationModule
{
    /// <summary>Squared distance of two colours' channels under which they count as one colour.</summary>
    public const float SameColorDistanceSquared = 9.9999994e-11f;

    /// <summary>The module's own instancer; without one the system's is used.</summary>
    public MaterialInstancer? materialInstancer;

    /// <summary>The material key of the copy this module paints.</summary>
    public string materialInstanceId = "";

    public MateriaColorProperty materiaColorProperty;

    /// <summary>The property name when <see cref="materiaColorProperty"/> is <see cref="MateriaColorProperty.Custom"/>.</summary>
    public string customColorProperty = "";

    public Color currentColor = Color.White;
    public Color savedColor = Color.White;

    private Material? _targetMaterial;
    private string colorPropertyName = nameof(MateriaColorProperty._Color);

    // The vehicle shows a colour set by SetColor rather than the kept one.
    private bool showsPreview;

    /// <summary>The engine id of the painted property.</summary>
    public int ColorPropertyHash { get; private set; } = Material.PropertyToID(nameof(MateriaColorProperty._Color));

    /// <summary>The painted property's name.</summary>
    public string ColorPropertyName => colorPropertyName;

    /// <summary>The module's own instancer when set, else the system's.</summary>
    public MaterialInstancer? TargetMaterialInstancer => materialInstancer ?? vehicleCustomization?.materialInstancer;

    /// <summary>The painted copy, looked up once it can be found.</summary>
    public Material? targetMaterial => _targetMaterial ??= TargetMaterialInstancer?.GetInstantiatedMaterial(materialInstanceId);

    public override void InitializeModule(VehicleCustomizationSystem system)
    {
        vehicleCustomization = system;
        colorPropertyName = materiaColorProperty == MateriaColorProperty.Custom ? customColorProperty : materiaColorProperty.ToString();
        ColorPropertyHash = Material.PropertyToID(colorPropertyName);
        savedColor = currentColor;
        LoadCustomization();
    }

    /// <summary>
    /// Shows the record's colour. While the record holds none for this paint, the module takes the colour the
    /// vehicle shows (its own, or the current customization's) and repaints nothing; the entry is written when a
    /// colour is applied.
    /// </summary>
    public override void LoadCustomization()
    {
        if (vehicleCustomization?.customizationData is null) return;
        if (FindEntry() is { } entry) savedColor = entry.savedColor;
        else if (!showsPreview)
        {
            if (targetMaterial is { } copy) savedColor = copy.HasProperty(colorPropertyName) ? copy.GetColor(colorPropertyName) : copy.Color;
            currentColor = savedColor;
            return;
        }
        Show(savedColor);
    }

    public override void ApplyCustomization()
    {
        if (vehicleCustomization is null) return;
        SaveEntry().savedColor = savedColor;
        LoadCustomization();
    }

    /// <summary>Shows a colour on the vehicle without keeping it (a reload shows the kept colour again).</summary>
    public void SetColor(Color color)
    {
        Show(color);
        showsPreview = true;
    }

    /// <summary>Keeps a colour as the one to apply.</summary>
    public void SaveColor(Color color) => savedColor = color;

    /// <summary>Whether <paramref name="color"/> is the kept colour, to a hair's breadth in every channel.</summary>
    public bool IsSavedColor(Color color)
    {
        float r = color.R - savedColor.R, g = color.G - savedColor.G, b = color.B - savedColor.B, a = color.A - savedColor.A;
        return r * r + g * g + b * b + a * a < SameColorDistanceSquared;
    }

    private void Show(Color color)
    {
        currentColor = color;
        showsPreview = false;
        if (targetMaterial is { } copy) VehicleShader.SetColor(copy, null, colorPropertyName, color);
    }

    private PaintMaterialData? FindEntry() =>
        vehicleCustomization?.customizationData?.paints?.Find(p => p?.moduleId == ModuleId)?.savedPaints?.Find(c => c?.materialId == materialInstanceId);

    /// <summary>This module's colour entry in the record, added with the kept colour when missing.</summary>
    private PaintMaterialData SaveEntry()
    {
        if (FindEntry() is { } found) return found;
        var paints = vehicleCustomization!.Record.paints ??= new List<PaintModuleSaveData>();
        var paint = paints.Find(p => p?.moduleId == ModuleId);
        if (paint is null)
        {
            paint = new PaintModuleSaveData { moduleId = ModuleId };
            paints.Add(paint);
        }
        var entry = new PaintMaterialData { materialId = materialInstanceId, savedColor = savedColor };
        (paint.savedPaints ??= new List<PaintMaterialData?>()).Add(entry);
        return entry;
    }

    /// <summary>Which colour property the module paints; a member's name is the property's name, <see cref="Custom"/> takes <see cref="customColorProperty"/>.</summary>
    public enum MateriaColorProperty
    {
        _Color = 0,
        _BaseColor = 1,
        _ColorPrim = 2,
        _Tint = 3,
        _Paint = 4,
        _SkinColor = 5,
        Custom = 6,
    }
}
