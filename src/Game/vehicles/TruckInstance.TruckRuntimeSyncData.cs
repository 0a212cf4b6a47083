namespace Game.Vehicles;

/// <summary>The player's networked truck.</summary>
public partial class TruckInstance
{
    /// <summary>The truck owner's runtime toggles: lift-axle state, differential lock and engine brake. All zero by default.</summary>
    public struct TruckRuntimeSyncData
    {
        public byte pneumaticState;
        public bool differentialLocked;
        public bool engineBraking;
    }
}
