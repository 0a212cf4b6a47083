using Engine.Logging;
using Engine.Objects;

namespace Game.Garage;

/// <summary>
/// Base of the truck and trailer controllers that move a customization record into a vehicle's modules and back.
/// Modules are gathered and indexed by id once, when the controller is created.
/// </summary>
public abstract class CustomizationController : Component
{
    public MaterialInstancer? materialInstancer;
    public BodyPaintModule[] bodyPaintModules = [];
    public SkinModule[] skinModules = [];
    public PartModule[] partModules = [];
    public SuspensionModule? suspensionModule;

    /// <summary>Module id to module, for the record entries and the workshop's list.</summary>
    public readonly Dictionary<string, ModuleBase> moduleDictionary = new(StringComparer.Ordinal);

    /// <summary>True from the controller's first frame on; never goes back.</summary>
    public bool Initialized { get; private set; }

    protected override void Awake()
    {
        var vehicle = Transform.Parent?.GameObject ?? GameObject;
        materialInstancer ??= vehicle.GetComponentInChildren<MaterialInstancer>();
        GatherModules();
    }

    protected override void Start()
    {
        Initialized = true;
        ApplyDataToModules();
    }

    public abstract void ApplyDataToModules();

    public abstract void ApplyModuleToData();

    private protected abstract void GatherModules();

    /// <summary>Shows the record's skins and installed parts on their modules.</summary>
    private protected void ApplySkinsAndParts(List<SkinData>? skins, List<PartData>? parts)
    {
        foreach (var skin in skins ?? [])
        {
            if (Find<SkinModule>(skin.moduleId, logMissing: true) is not { } module) continue;
            module.currentSkin = skin.currentSkin;
            module.UpdateVisual();
        }
        foreach (var part in parts ?? [])
        {
            if (Find<PartModule>(part.moduleId, logMissing: true) is not { } module) continue;
            module.currentPart = part.installed;
            module.UpdateVisual();
        }
    }

    /// <summary>Writes the skin, part and body paint modules into the record's lists, adding missing entries.</summary>
    private protected void WriteModules(List<SkinData> skins, List<PartData> parts, List<BodyPaintData> paints, bool skipChildSkins)
    {
        foreach (var module in skinModules)
        {
            if (skipChildSkins && module.parentSkinModule is not null) continue;
            var id = module.ModuleId;
            FindOrAdd(skins, s => s.moduleId == id, () => new SkinData { moduleId = id }).currentSkin = module.currentSkin;
        }
        foreach (var module in partModules)
        {
            var id = module.ModuleId;
            FindOrAdd(parts, p => p.moduleId == id, () => new PartData { moduleId = id }).installed = module.currentPart;
        }
        foreach (var module in bodyPaintModules)
        {
            var id = module.ModuleId;
            var paint = FindOrAdd(paints, p => p.moduleId == id, () => new BodyPaintData { moduleId = id });
            paint.paintType = module.paintType;
            paint.color = module.paintColor;
            paint.metallic = module.metallic;
            paint.smoothness = module.smoothness;
        }
    }

    /// <summary>Finds the paint, skin and part modules among the vehicle's children and indexes them.</summary>
    private protected void GatherPaintSkinAndPartModules(Func<SkinModule, bool> indexSkin)
    {
        bodyPaintModules = GetComponentsInChildren<BodyPaintModule>();
        skinModules = GetComponentsInChildren<SkinModule>();
        partModules = GetComponentsInChildren<PartModule>();
        foreach (var module in bodyPaintModules)
        {
            module.Init(this);
            AddModule(module);
        }
        foreach (var module in skinModules)
        {
            module.Init(this);
            if (indexSkin(module)) AddModule(module);
        }
        foreach (var module in partModules)
        {
            module.Init(this);
            AddModule(module);
        }
    }

    /// <summary>Indexes a module by its id; a module without id or with an id already taken is left out, logged.</summary>
    private protected void AddModule(ModuleBase? module)
    {
        if (module is null) return;
        if (module.ModuleId is not { Length: > 0 } id)
        {
            Debug.LogError($"Customization module '{module.Name}' on '{Name}' has no module id and is left out");
            return;
        }
        if (!moduleDictionary.TryAdd(id, module))
            Debug.LogError($"Customization module id '{id}' appears twice on '{Name}'; the second module is left out");
    }

    /// <summary>The module of an id when it has the asked kind; logs the missing id when asked to.</summary>
    private protected T? Find<T>(string? id, bool logMissing) where T : ModuleBase
    {
        if (id is not null && moduleDictionary.TryGetValue(id, out var module)) return module as T;
        if (logMissing) Debug.LogError("Module with ID " + id + " not found in moduleDictionary");
        return null;
    }

    /// <summary>Finds the suspension module (the first one below the controller).</summary>
    private protected void FindSuspension() => suspensionModule = GetComponentInChildren<SuspensionModule>();

    /// <summary>Gives the suspension module the record's heights and shows them.</summary>
    private protected void ApplySuspension(SuspensionData? suspension)
    {
        if (suspensionModule is null) return;
        suspension ??= new SuspensionData();
        suspensionModule.frontHeight = suspension.frontHeight;
        suspensionModule.rearHeight = suspension.rearHeight;
        suspensionModule.UpdateVisual();
    }

    /// <summary>Gives a wheel module the record's rim, tyre and cover and shows them.</summary>
    private protected static void ApplyWheel(WheelModule? module, WheelData? wheel)
    {
        if (module is null) return;
        wheel ??= new WheelData();
        module.currentWheel = wheel.wheelIndex;
        module.currentTire = wheel.tireIndex;
        module.currentCapaDePorca = wheel.capaIndex;
        module.UpdateVisual();
    }

    /// <summary>Gives a wheel paint module the record's set colours (alpha above 0) and values (0 or more) and shows them.</summary>
    private protected static void ApplyWheelPaint(WheelPaintModule? module, WheelPaintData? paint)
    {
        if (module is null) return;
        paint ??= new WheelPaintData();
        if (paint.color.A > 0f) module.primColor = paint.color;
        if (paint.secondaryColor.A > 0f) module.secColor = paint.secondaryColor;
        if (paint.capaPorcasColor.A > 0f) module.capaPorcasColor = paint.capaPorcasColor;
        if (paint.primaryMetallic >= 0f) module.primMetallic = paint.primaryMetallic;
        if (paint.primarySmoothness >= 0f) module.primSmoothness = paint.primarySmoothness;
        if (paint.secondaryMetallic >= 0f) module.secMetallic = paint.secondaryMetallic;
        if (paint.secondarySmoothness >= 0f) module.secSmoothness = paint.secondarySmoothness;
        if (paint.capaPorcasMetallic >= 0f) module.capaPorcasMetallic = paint.capaPorcasMetallic;
        if (paint.capaPorcasSmoothness >= 0f) module.capaPorcasSmoothness = paint.capaPorcasSmoothness;
        module.UpdateVisual();
    }

    /// <summary>The suspension module's heights, written into the record (a missing sub-record is made).</summary>
    private protected SuspensionData WriteSuspension(SuspensionData? suspension)
    {
        suspension ??= new SuspensionData();
        if (suspensionModule is null) return suspension;
        suspension.frontHeight = suspensionModule.frontHeight;
        suspension.rearHeight = suspensionModule.rearHeight;
        return suspension;
    }

    /// <summary>A wheel module's choices, written into the record (a missing sub-record is made).</summary>
    private protected static WheelData WriteWheel(WheelModule? module, WheelData? wheel)
    {
        wheel ??= new WheelData();
        if (module is null) return wheel;
        wheel.wheelIndex = module.currentWheel;
        wheel.tireIndex = module.currentTire;
        wheel.capaIndex = module.currentCapaDePorca;
        return wheel;
    }

    /// <summary>A wheel paint module's colours and values, written as they are; the record's paint kind is left alone.</summary>
    private protected static WheelPaintData WriteWheelPaint(WheelPaintModule? module, WheelPaintData? paint)
    {
        paint ??= new WheelPaintData();
        if (module is null) return paint;
        paint.color = module.primColor;
        paint.secondaryColor = module.secColor;
        paint.capaPorcasColor = module.capaPorcasColor;
        paint.primaryMetallic = module.primMetallic;
        paint.primarySmoothness = module.primSmoothness;
        paint.secondaryMetallic = module.secMetallic;
        paint.secondarySmoothness = module.secSmoothness;
        paint.capaPorcasMetallic = module.capaPorcasMetallic;
        paint.capaPorcasSmoothness = module.capaPorcasSmoothness;
        return paint;
    }

    private protected static TEntry FindOrAdd<TEntry>(List<TEntry> list, Func<TEntry, bool> match, Func<TEntry> create)
    {
        foreach (var entry in list)
            if (match(entry)) return entry;
        var added = create();
        list.Add(added);
        return added;
    }
}
