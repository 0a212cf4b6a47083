using Game.Vehicles;

namespace Game.Garage;

/// <summary>
/// The legacy customization of a truck: loaded from the truck's object data whenever that data loads, written back
/// into it, and, on the player's driven truck, reloaded from a legacy workshop visit on a copy of the same truck.
/// </summary>
public sealed class VehicleCustomization : VehicleCustomizationSystem
{
    /// <summary>The truck's object data above this system; none on an object without one.</summary>
    public VehicleObjectData? vehicleObjectData;

    protected override void Awake()
    {
        vehicleObjectData = GetComponentInParent<VehicleObjectData>();
        if (vehicleObjectData is null) return;
        vehicleObjectData.OnDataLoaded += OnLoad;
        materialInstancer = vehicleObjectData.GetComponentInChildren<MaterialInstancer>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (vehicleObjectData is not null) vehicleObjectData.OnDataLoaded -= OnLoad;
    }

    public override void OnLoad(bool isOwner)
    {
        base.OnLoad(isOwner);
        LoadCustomizationFromJson(vehicleObjectData?.data?.customizationJson);
    }

    /// <summary>A visit on another copy of this same truck (same save key) gives this truck the copy's JSON and reloads it.</summary>
    public override void OnOficinaApplyCustomization(VehicleCustomizationSystem other)
    {
        if (IsMultiplayerRemote || other is not VehicleCustomization truck || truck.GameObject == GameObject) return;
        if (vehicleObjectData?.data is not { } item || truck.vehicleObjectData?.data is not { } edited) return;
        if (string.IsNullOrEmpty(vehicleObjectData.saveKey) || vehicleObjectData.saveKey != truck.vehicleObjectData.saveKey) return;
        item.customizationJson = edited.customizationJson;
        vehicleObjectData.LoadFromLocalData(item);
    }

    public override void SendCustomizationToInventory() => vehicleObjectData?.SaveCustomizationToInventory(ToJson());
}
