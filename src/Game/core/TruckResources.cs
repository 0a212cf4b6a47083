using Engine.Assets;
using Engine.Audio;
using Game.Garage;

namespace Game.Core;

/// <summary>The trucks' shared defaults: the sounds a truck's effects use when their own clip lists are empty, and the wheel definitions.</summary>
public sealed class TruckResources
{
    /// <summary>The engine brake's loop.</summary>
    public AudioClip? engineBrakeDefaultSfx;

    /// <summary>The hiss of air let out as the lift axle goes down.</summary>
    public AudioClip? axleLiftAirPressureSfx;

    /// <summary>The rims, tyres and covers of a truck's front axle.</summary>
    public WheelsDefinition? frontWheelsDefinitions;

    /// <summary>The rims, tyres and covers of a truck's rear axles, also a trailer's.</summary>
    public WheelsDefinition? rearWheelsDefinitions;

    /// <summary>What stands on a front or rear wheel position of a template that has no wheel module.</summary>
    public Template? frontWheelPlaceHolder;

    public Template? rearWheelPlaceHolder;
}
