using Engine.Audio;

namespace Game.Core;

/// <summary>The trucks' shared defaults: the sounds a truck's effects use when their own clip lists are empty.</summary>
public sealed class TruckResources
{
    /// <summary>The engine brake's loop.</summary>
    public AudioClip? engineBrakeDefaultSfx;

    /// <summary>The hiss of air let out as the lift axle goes down.</summary>
    public AudioClip? axleLiftAirPressureSfx;
}
