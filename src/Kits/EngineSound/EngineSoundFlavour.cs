namespace Kits.EngineSound;

/// <summary>How much of the bank an instance plays.</summary>
public enum EngineSoundFlavour
{
    /// <summary>The driver's own vehicle: on-load and off-load loops, wind and beeper.</summary>
    Player,

    /// <summary>Another player's vehicle: the on-load loops and the beeper only, half the voices.</summary>
    Opponent,
}
