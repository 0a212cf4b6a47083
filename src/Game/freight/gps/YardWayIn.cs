using System.Numerics;
using Engine.Objects;
using Game.Multiplayer;

namespace Game.Freight.Gps;

/// <summary>
/// The way from a yard's gate node, where the road graph ends, to a target inside the yard (a bay, a lent trailer,
/// the gate zone): through the gate opening, straight in along a lane inside the opening's width, across to a point
/// clear in front of the target, then in over the target's front. Every point after the gate node lies on the yard,
/// away from its walls, so the line never cuts through them. The target is followed live: a trailer that is pushed
/// about takes its way with it. The yard is map data, in absolute terms; the way's points are local ones, in the
/// frame of the floating origin like the target's.
/// </summary>
public sealed class YardWayIn
{
    /// <summary>Metres of clear ground ahead of the target's front where the turn in begins.</summary>
    public const float Apron = 6f;

    /// <summary>The lane keeps this many metres inside the gate opening's edges.</summary>
    public const float LaneMargin = 2f;

    /// <summary>Points of the way keep this many metres off the yard's walls.</summary>
    public const float WallMargin = 3f;

    /// <summary>A target this close to the gate point (metres) is the gate zone itself.</summary>
    private const float AtGate = 1f;

    public YardWayIn(MapYard yard, Transform target, float frontDistance)
    {
        Yard = yard;
        Target = target;
        FrontDistance = frontDistance;
    }

    public MapYard Yard { get; }
    public Transform Target { get; }

    /// <summary>How far ahead of the target, along its heading, its front lies: where a truck comes in over it.</summary>
    public float FrontDistance { get; }

    /// <summary>The gate node's position: where the road route has to end for this way to carry on.</summary>
    public Vector3 Entry => OriginShiftManager.LocalOf(Yard.Origin);

    /// <summary>The target's position while it exists, else the gate node's.</summary>
    public Vector3 End => Target.IsAlive() ? Target.Position : Entry;

    /// <summary>Whether a world point stands on the yard.</summary>
    public bool Contains(Vector3 world)
    {
        var absolute = OriginShiftManager.AbsoluteOf(world);
        return Yard.Contains(absolute.X, absolute.Z);
    }

    /// <summary>Replaces <paramref name="into"/>'s contents with the way's world points, from the gate node to the target.</summary>
    public void Points(List<Vector3> into)
    {
        into.Clear();
        float y = End.Y;
        var yardPoints = YardPoints();
        foreach (var p in yardPoints)
        {
            var world = OriginShiftManager.LocalOf(Yard.ToWorld(p.X, p.Y));
            into.Add(new Vector3(world.X, y, world.Z));
        }
        // The target itself, exactly, rather than its image through the yard's coordinates.
        if (Target.IsAlive() && into.Count > 1) into[^1] = Target.Position;
    }

    /// <summary>The way in yard coordinates (x right of the heading, y into the yard), without repeated or straight-through points.</summary>
    public List<Vector2> YardPoints()
    {
        var gate = Yard.Company.gate is { } g ? new Vector2(g.x, g.z) : new Vector2(0f, WallMargin);
        var points = new List<Vector2> { Vector2.Zero, gate };
        if (!Target.IsAlive()) return points;
        var target = Yard.ToYard(OriginShiftManager.AbsoluteOf(Target.Position));
        if (Vector2.Distance(target, gate) > AtGate)
        {
            var heading = Yard.ToYard(Yard.Origin + Target.Forward);
            heading = heading.LengthSquared() > 1e-6f ? Vector2.Normalize(heading) : Vector2.UnitY;
            var front = Clamp(target + heading * FrontDistance);
            var apron = Clamp(front + heading * Apron);
            float laneHalf = MathF.Max(0f, MapYard.GateHalfWidth - LaneMargin);
            float lane = Math.Clamp(apron.X, -laneHalf, laneHalf);
            var turn = new Vector2(lane, apron.Y);
            points.Add(new Vector2(lane, gate.Y));
            points.Add(turn);
            // A lane that already passes in front of the target turns in there rather than overshooting to the apron.
            if (Vector2.Dot(apron - turn, front - apron) >= 0f) points.Add(apron);
            points.Add(front);
        }
        points.Add(target);
        return Simplify(points);
    }

    /// <summary>A yard point moved in to keep <see cref="WallMargin"/> off the walls.</summary>
    private Vector2 Clamp(Vector2 p)
    {
        float half = MathF.Max(0f, Yard.Width / 2f - WallMargin);
        return new Vector2(Math.Clamp(p.X, -half, half), Math.Clamp(p.Y, WallMargin, MathF.Max(WallMargin, Yard.Depth - WallMargin)));
    }

    private static List<Vector2> Simplify(List<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            if (kept.Count > 0 && Vector2.Distance(kept[^1], p) < 0.01f) continue;
            if (kept.Count > 1 && Straight(kept[^2], kept[^1], p)) kept[^1] = p;
            else kept.Add(p);
        }
        return kept;
    }

    /// <summary>The middle point lies on the way from the first to the last, going on in the same direction.</summary>
    private static bool Straight(Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 ab = b - a, bc = c - b;
        float cross = ab.X * bc.Y - ab.Y * bc.X;
        return MathF.Abs(cross) < 1e-3f * ab.Length() * bc.Length() && Vector2.Dot(ab, bc) > 0f;
    }
}
