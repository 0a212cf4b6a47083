namespace Game.Vehicles;

public sealed partial class PneumaticAxleModule
{
    /// <summary>Where a lift axle is: down, up, or on its way. Travels on the network as its number in one byte.</summary>
    public enum PneumaticState
    {
        Ground = 0,
        Air = 1,
        ToDown = 2,
        ToUp = 3,
    }
}
