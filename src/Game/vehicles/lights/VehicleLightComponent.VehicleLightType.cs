namespace Game.Vehicles.Lights;

public sealed partial class VehicleLightComponent
{
    /// <summary>Which light of the vehicle a part shows; the numbers are fixed.</summary>
    public enum VehicleLightType
    {
        LowBeam = 0,
        HighBeam = 1,
        LeftBlinker = 2,
        RightBlinker = 3,
        Brake = 4,
        Tail = 5,
        Reverse = 6,
        DRL = 7,
        Other = 8,
    }
}
