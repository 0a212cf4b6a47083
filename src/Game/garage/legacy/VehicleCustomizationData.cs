using Engine.Assets;

namespace Game.Garage;

/// <summary>Ties a legacy customization set to the truck catalogue entry it belongs to.</summary>
public sealed class VehicleCustomizationData : DataAsset
{
    public VehicleDataSO? VehicleData;
}
