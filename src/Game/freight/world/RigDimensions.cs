namespace Game.Freight;

/// <summary>
/// The plan-view numbers of a semi truck and its trailer that decide where the rig can go: lengths in metres along
/// the vehicle, measured from the truck's rear axle (the middle of its fixed axles) and from the trailer's king pin.
/// </summary>
public sealed record RigDimensions
{
    /// <summary>From the steered axle to the middle of the fixed ones.</summary>
    public float Wheelbase { get; init; }

    /// <summary>Road-wheel angle at full lock, degrees.</summary>
    public float MaxSteerDegrees { get; init; }

    /// <summary>From the rear axle forward to the truck's front.</summary>
    public float TruckFront { get; init; }

    /// <summary>From the rear axle back to the truck's tail.</summary>
    public float TruckRear { get; init; }

    public float TruckWidth { get; init; }

    /// <summary>How far the fifth wheel stands ahead of the rear axle (negative behind it).</summary>
    public float FifthWheelAhead { get; init; }

    /// <summary>From the king pin back to the middle of the trailer's axles.</summary>
    public float TrailerWheelbase { get; init; }

    /// <summary>From the king pin forward to the trailer's nose.</summary>
    public float TrailerFront { get; init; }

    /// <summary>From the king pin back to the trailer's tail.</summary>
    public float TrailerRear { get; init; }

    public float TrailerWidth { get; init; }

    /// <summary>Where the king pin stands ahead of the trailer's own origin (the point a bay's trailer slot holds).</summary>
    public float KingPinAheadOfOrigin { get; init; }

    public float TrailerLength => TrailerFront + TrailerRear;

    /// <summary>Radius the rear axle follows at full lock.</summary>
    public float TurningRadius => Wheelbase / MathF.Tan(MaxSteerDegrees * MathF.PI / 180f);
}
