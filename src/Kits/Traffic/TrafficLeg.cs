namespace Kits.Traffic;

/// <summary>
/// One stretch of a car's route: along <see cref="Lane"/> from <see cref="Start"/> to <see cref="End"/> (m along the
/// lane), leaving at <see cref="Exit"/> (the node where the route turns onto the next leg, which lies
/// <see cref="ExitAlong"/> along the lane; null at a dead end). A turn leaves the lane before the node and joins the
/// next after it, so the car has room to swing round.
/// </summary>
public sealed record TrafficLeg(TrafficLane Lane, float Start, float End, TrafficNode? Exit, float ExitAlong)
{
    public float Length => End - Start;
}
