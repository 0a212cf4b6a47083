using Engine.Logging;
using Engine.Objects;

namespace Game.Garage;

/// <summary>
/// The legacy customization of one vehicle: its record (the older JSON form kept in the inventory item's
/// <c>customizationJson</c>) and the modules below it that show and edit that record. The modules register when
/// the system starts, in hierarchy order; a record loaded later reloads every registered module. Text that does
/// not parse is logged and the record in hand is kept.
/// </summary>
public abstract class VehicleCustomizationSystem : Component
{
    public MaterialInstancer? materialInstancer;

    /// <summary>The record the modules read and write; none until one was loaded.</summary>
    public VehicleCustomizationSaveData? customizationData;

    /// <summary>The registered modules by module id, in registration order.</summary>
    public readonly Dictionary<string, VehicleCustomizationModule> modules = new(StringComparer.Ordinal);

    /// <summary>This copy belongs to another player.</summary>
    public bool IsMultiplayerRemote;

    /// <summary>Follow the legacy workshop's apply event from the start, owner or not.</summary>
    public bool autoRegisterOficinaManagerEvents;

    public bool isInitialized;

    private readonly List<VehicleCustomizationModule> registrationOrder = new();
    private bool followingOficina;

    /// <summary>Raised after a JSON text was loaded into the record and the modules reloaded.</summary>
    public event Action<VehicleCustomizationSystem>? OnCustomizationLoaded;

    /// <summary>The record, made empty first when none was loaded, for a module that writes into it.</summary>
    public VehicleCustomizationSaveData Record => customizationData ??= new VehicleCustomizationSaveData();

    protected override void Start()
    {
        foreach (var module in GetComponentsInChildren<VehicleCustomizationModule>()) RegisterModule(module);
        if (autoRegisterOficinaManagerEvents) FollowOficina(true);
    }

    protected override void OnDestroy() => FollowOficina(false);

    /// <summary>Registers and initializes a module; one without data or id, or with an id already taken, is left out.</summary>
    public void RegisterModule(VehicleCustomizationModule module)
    {
        if (module.moduleData is not { } data || string.IsNullOrEmpty(data.Id)) return;
        if (!modules.TryAdd(data.Id, module)) return;
        registrationOrder.Add(module);
        module.InitializeModule(this);
    }

    /// <summary>
    /// Reads the record from the older JSON text (empty or missing: a new empty record) and reloads the modules.
    /// Text that does not parse is logged and changes nothing.
    /// </summary>
    public void LoadCustomizationFromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) customizationData = new VehicleCustomizationSaveData();
        else if (VehicleCustomizationSaveData.TryParse(json, out var record, out string? error)) customizationData = record;
        else
        {
            Debug.LogWarning($"[VehicleCustomizationSystem] Customizacao ignorada em '{Name}': JSON invalido ({error}); o registro atual fica");
            return;
        }
        ReloadModules();
        OnCustomizationLoaded?.Invoke(this);
    }

    /// <summary>Every registered module reads the record again, in registration order.</summary>
    public void ReloadModules()
    {
        foreach (var module in registrationOrder) module.LoadCustomization();
    }

    /// <summary>The record's JSON text (an empty record's when none was loaded).</summary>
    public string ToJson() => (customizationData ?? new VehicleCustomizationSaveData()).ToJson();

    /// <summary>The first load marks the system initialized; on the owner it also follows the legacy workshop.</summary>
    public virtual void OnLoad(bool isOwner)
    {
        if (isInitialized) return;
        if (isOwner) FollowOficina(true);
        isInitialized = true;
    }

    /// <summary>The legacy workshop has finished a visit on <paramref name="other"/>.</summary>
    public virtual void OnOficinaApplyCustomization(VehicleCustomizationSystem other) { }

    /// <summary>Writes the record's JSON into the vehicle's inventory item (the game is saved by the caller).</summary>
    public abstract void SendCustomizationToInventory();

    private void FollowOficina(bool follow)
    {
        if (follow == followingOficina) return;
        followingOficina = follow;
        if (follow) OficinaManager.OnApplyCustomization += OnOficinaApplyCustomization;
        else OficinaManager.OnApplyCustomization -= OnOficinaApplyCustomization;
    }
}
