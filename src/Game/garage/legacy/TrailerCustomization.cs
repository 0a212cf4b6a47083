using Game.Vehicles.Trailer;

namespace Game.Garage;

/// <summary>
/// The legacy customization of a trailer: as the truck's, over the trailer's object data; its material instancer is
/// set where the template is built.
/// </summary>
public sealed class TrailerCustomization : VehicleCustomizationSystem
{
    /// <summary>The trailer's object data above this system; none on an object without one.</summary>
    public TrailerObjectData? reboque;

    protected override void Awake()
    {
        reboque = GetComponentInParent<TrailerObjectData>();
        if (reboque is not null) reboque.OnDataLoaded += OnLoad;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (reboque is not null) reboque.OnDataLoaded -= OnLoad;
    }

    public override void OnLoad(bool isOwner)
    {
        base.OnLoad(isOwner);
        LoadCustomizationFromJson(reboque?.data?.customizationJson);
    }

    /// <summary>A visit on another copy of this same trailer (same save key) gives this trailer the copy's JSON and reloads it.</summary>
    public override void OnOficinaApplyCustomization(VehicleCustomizationSystem other)
    {
        if (IsMultiplayerRemote || other is not TrailerCustomization trailer || trailer.GameObject == GameObject) return;
        if (reboque?.data is not { } item || trailer.reboque?.data is not { } edited) return;
        if (string.IsNullOrEmpty(reboque.saveKey) || reboque.saveKey != trailer.reboque.saveKey) return;
        item.customizationJson = edited.customizationJson;
        reboque.LoadFromLocalData(item);
    }

    public override void SendCustomizationToInventory() => reboque?.SaveCustomizationToInventory(ToJson());
}
