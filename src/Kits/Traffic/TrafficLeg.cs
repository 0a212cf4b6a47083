namespace Kits.Traffic;

/// <summary>
/// One stretch of a car's route: along <see cref="Lane"/> from <see cref="Start"/> to <see cref="End"/> (m along the
/// lane), leaving at <see cref="Exit"/> (the node where the route turns onto the next leg; null at a dead end).
/// </summary>
public sealed record TrafficLeg(TrafficLane Lane, float Start, float End, TrafficNode? Exit)
{
    public float Length => End - Start;
}
