using System.Numerics;

namespace Kits.Traffic;

public sealed partial class TrafficDriver
{
    /// <summary>Chance of leaving a lane at a junction it goes on through.</summary>
    public const double TurnOffChance = 0.3;

    /// <summary>How far before and after a junction's node a turn leaves and joins the lanes, as a share of the junction's radius.</summary>
    public const float TurnSetback = 0.8f;

    /// <summary>Least room before and after a node for a car to change lanes or turn there, m.</summary>
    public const float MinSetback = 8f;

    private void PlanRoute()
    {
        float planned = legs[0].End - Along;
        for (int i = 1; i < legs.Count; i++) planned += legs[i].Length;
        while (planned < PlanAhead && legs[^1].Exit is { } node)
        {
            var last = legs[^1];
            var next = ChooseWayOn(last, node);
            if (next is null)
            {
                legs[^1] = last with { Exit = null, End = last.Lane.Length };
                break;
            }
            var lane = next.Value.Lane;
            float entry = lane.DistanceAt(next.Value.PointIndex);
            var leg = PlanLeg(lane, entry);
            float turn = MathF.Abs(TurnBetween(last, leg));
            float jump = GroundDistance(last.Lane.PositionAt(last.ExitAlong), lane.PositionAt(entry));
            if (turn > TurnAngle * MathF.PI / 180f || jump > 1f)
            {
                // Swing round (or across to a lane further out) inside the junction: off the lane before the node,
                // onto the next after it.
                float setback = node.IsJunction ? MathF.Max(node.conflictRadius * TurnSetback, MinSetback) : MinSetback;
                float end = MathF.Max(last.Start + 0.5f, last.ExitAlong - MathF.Min(setback, last.ExitAlong - last.Start - 0.5f));
                planned -= last.End - end;
                legs[^1] = last with { End = end };
                float start = MathF.Min(entry + setback, lane.Length - 1f);
                leg = start > entry ? PlanLeg(lane, start) : leg;
            }
            legs.Add(leg);
            planned += leg.Length;
        }
    }

    /// <summary>A leg from <paramref name="start"/> along <paramref name="lane"/> to the next junction the car turns at, or to the lane's end.</summary>
    private TrafficLeg PlanLeg(TrafficLane lane, float start)
    {
        foreach (var pass in lane.Passes)
        {
            float at = lane.DistanceAt(pass.PointIndex);
            if (at <= start + 1f) continue;
            bool lastPoint = pass.PointIndex == lane.Points.Count - 1;
            if (lastPoint) return new TrafficLeg(lane, start, at, pass.Node, at);
            // Mid-lane: the car may turn off here onto another road.
            if (pass.Node.IsJunction && random.NextDouble() < TurnOffChance && WaysOn(lane, pass.Node, includeOwn: false).Count > 0)
                return new TrafficLeg(lane, start, at, pass.Node, at);
        }
        return new TrafficLeg(lane, start, lane.Length, null, lane.Length);
    }

    private TrafficNodePass? ChooseWayOn(TrafficLeg leg, TrafficNode node)
    {
        var options = WaysOn(leg.Lane, node, includeOwn: false);
        if (options.Count == 0) return null;
        return options[random.Next(options.Count)];
    }

    /// <summary>
    /// The lanes a car on <paramref name="lane"/> can take at <paramref name="node"/>: those passing it and going on,
    /// not its own road's (no U-turn, no jumping to the next lane), except its own lane again where a closed loop
    /// comes round to its start.
    /// </summary>
    private static List<TrafficNodePass> WaysOn(TrafficLane lane, TrafficNode node, bool includeOwn)
    {
        var result = new List<TrafficNodePass>();
        foreach (var pass in node.Passes)
        {
            if (!pass.HasWayOn) continue;
            if (pass.Lane == lane)
            {
                if (includeOwn || pass.PointIndex == 0) result.Add(pass);
                continue;
            }
            if (pass.Lane.RoadId == lane.RoadId) continue;
            result.Add(pass);
        }
        return result;
    }

    /// <summary>Heading change from the end of <paramref name="from"/> onto <paramref name="to"/>, radians, positive to the right.</summary>
    public static float TurnBetween(TrafficLeg from, TrafficLeg to)
    {
        var a = from.Lane.DirectionAt(MathF.Max(0f, from.ExitAlong - 1f));
        var b = to.Lane.DirectionAt(to.Start + 1f);
        float cross = a.Z * b.X - a.X * b.Z;
        float dot = Vector3.Dot(a, b);
        return MathF.Atan2(cross, dot);
    }
}
