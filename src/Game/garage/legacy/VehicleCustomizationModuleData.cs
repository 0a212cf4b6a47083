using Engine.Assets;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// One legacy customization module: <see cref="Id"/> keeps its values in the record, the asset's
/// <see cref="Engine.Objects.EngineObject.Name"/> is the name the legacy screens show, and <see cref="icon"/> its icon.
/// </summary>
public sealed class VehicleCustomizationModuleData : DataAsset
{
    public string Id = "";
    public Texture? icon;
}
