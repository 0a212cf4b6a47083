using Engine.Objects;

namespace Game.Garage;

/// <summary>One part of a legacy part module: its scene object on the vehicle (may be unset), whether it is shown, whether the vehicle comes with it, and its price.</summary>
public sealed class VehiclePartItem : VehiclePartData
{
    public GameObject? partObject;
    public bool isActive;
    public bool isDefaultPart;
    public int Price;
}
