using Game.Garage;

namespace Game.Core;

/// <summary>One truck the player owns or has rented for this run.</summary>
public sealed class VehicleItemInventory
{
    /// <summary>Unique among owned and rented trucks: a GUID text given when the truck is added.</summary>
    public string? saveKey;

    /// <summary>The truck model: a <see cref="VehicleDataSO.vehicleSOKey"/> of the catalogue.</summary>
    public string? scriptableObjectKey;
    public bool isAlugado;

    /// <summary>Fuel as a fraction of the tank; 1 is full.</summary>
    public float fuelAmount = 1f;

    /// <summary>Customization in the older JSON form; emptied once converted.</summary>
    public string? customizationJson;
    public TruckCustomizationData customizationData = new();

    public VehicleItemInventory()
    {
    }

    /// <summary>A copy of every field; the copy shares the source's customization record (the same object).</summary>
    public VehicleItemInventory(VehicleItemInventory source)
    {
        ArgumentNullException.ThrowIfNull(source);
        saveKey = source.saveKey;
        scriptableObjectKey = source.scriptableObjectKey;
        isAlugado = source.isAlugado;
        fuelAmount = source.fuelAmount;
        customizationJson = source.customizationJson;
        customizationData = source.customizationData;
    }
}
