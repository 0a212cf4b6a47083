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

    private protected static TEntry FindOrAdd<TEntry>(List<TEntry> list, Func<TEntry, bool> match, Func<TEntry> create)
    {
        foreach (var entry in list)
            if (match(entry)) return entry;
        var added = create();
        list.Add(added);
        return added;
    }
}
