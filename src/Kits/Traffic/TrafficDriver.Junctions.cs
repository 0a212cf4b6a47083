using System.Numerics;

namespace Kits.Traffic;

public sealed partial class TrafficDriver
{
    /// <summary>Seconds a car may hold a junction while standing outside it before it lets the others go.</summary>
    public const float HoldOutsideLimit = 4f;

    /// <summary>Seconds ahead of a junction from which a car counts in its order of right of way.</summary>
    public const float AnnounceTime = 6f;

    private float heldOutside;
    private float stepTime;

    /// <summary>
    /// Asks for the next junction ahead in time to stop before it; returns the gap to its edge when the car must
    /// wait there, infinite when it may go. Releases a junction the car has left behind.
    /// </summary>
    private float Junction(TrafficCarController car, Vector3 position, float speed, float leaderGap)
    {
        var arbiter = spawner?.Junctions;
        if (arbiter is null) return float.PositiveInfinity;
        if (HeldNode is { } held)
        {
            float clear = held.conflictRadius + car.HalfLength;
            bool inside = GroundDistance(position, held.Position) < clear;
            if (!inside && !NodeAhead(held))
            {
                arbiter.Leave(car, held);
                HeldNode = null;
                heldOutside = 0f;
            }
            else if (!inside && speed < 0.5f)
            {
                // Holding a junction it cannot reach (a queue before it) would stop every other way: let go a while.
                heldOutside += stepTime;
                if (heldOutside > HoldOutsideLimit)
                {
                    arbiter.Leave(car, held);
                    HeldNode = null;
                    heldOutside = 0f;
                }
            }
            else heldOutside = 0f;
        }
        if (!NextJunction(out var node, out float toNode, out int roadClass)) return float.PositiveInfinity;
        if (node == HeldNode) return float.PositiveInfinity;
        float edge = toNode - node.conflictRadius - car.HalfLength - 1f;
        if (GroundDistance(position, node.Position) < node.conflictRadius + car.HalfLength) return float.PositiveInfinity;
        float horizon = speed * speed / (2f * car.template.comfortDeceleration) + 15f;
        float announce = MathF.Max(speed, 5f) * AnnounceTime + 20f;
        if (edge > announce) return float.PositiveInfinity;
        // A car queued before the junction takes its turn when it is first in line.
        if (leaderGap < edge)
        {
            if (askedNode == node) arbiter.Withdraw(car, node);
            askedNode = null;
            return float.PositiveInfinity;
        }
        askedNode = node;
        if (edge > horizon)
        {
            arbiter.Announce(car, node, roadClass);
            return float.PositiveInfinity;
        }
        if (HeldNode is null && arbiter.Ask(car, node, roadClass))
        {
            HeldNode = node;
            askedNode = null;
            return float.PositiveInfinity;
        }
        return MathF.Max(0.1f, edge);
    }

    private void ReleaseJunctions(TrafficCarController car)
    {
        spawner?.Junctions.Release(car);
        HeldNode = null;
        askedNode = null;
    }

    /// <summary>The first junction along the route ahead of the car's place, its path distance and the class of the road the car comes in on.</summary>
    private bool NextJunction(out TrafficNode node, out float distance, out int roadClass)
    {
        float before = 0f;
        for (int l = 0; l < legs.Count; l++)
        {
            var leg = legs[l];
            float from = l == 0 ? Along : leg.Start;
            foreach (var pass in leg.Lane.Passes)
            {
                if (!pass.Node.IsJunction) continue;
                float at = leg.Lane.DistanceAt(pass.PointIndex);
                if (at < from - 0.5f || at > leg.End + 0.5f) continue;
                node = pass.Node;
                distance = before + at - from;
                roadClass = leg.Lane.RoadClass;
                return true;
            }
            if (leg.Exit is { IsJunction: true } exit)
            {
                // A turn leaves the lane before its node: the node itself lies a little further on.
                node = exit;
                distance = before + leg.ExitAlong - from;
                roadClass = leg.Lane.RoadClass;
                return true;
            }
            before += leg.End - from;
            if (before > PlanAhead) break;
        }
        node = null!;
        distance = 0f;
        roadClass = 0;
        return false;
    }

    /// <summary>Whether the route still has <paramref name="node"/> ahead of the car's place.</summary>
    private bool NodeAhead(TrafficNode node)
    {
        var leg = legs[0];
        // A turn leaves its lane before the node it turns at: the node is still ahead.
        if (leg.Exit == node) return true;
        foreach (var pass in leg.Lane.Passes)
            if (pass.Node == node && leg.Lane.DistanceAt(pass.PointIndex) >= Along - 0.5f && leg.Lane.DistanceAt(pass.PointIndex) <= leg.End + 0.5f) return true;
        return false;
    }

    private static float GroundDistance(Vector3 a, Vector3 b)
    {
        var d = a - b;
        d.Y = 0f;
        return d.Length();
    }
}
