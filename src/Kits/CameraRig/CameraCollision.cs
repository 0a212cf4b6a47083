using System.Numerics;
using Engine.Physics;

namespace Kits.CameraRig;

/// <summary>
/// Keeps an orbit camera out of solid things: it looks from a pivot (the followed point) towards where the rig wants
/// the camera and, when the fixed world (walls, buildings, ground) is in the way, pulls the camera in to just this side
/// of it; over an <see cref="Obstacles"/> body in the way it rises instead. The <see cref="Rig"/> bodies are what the camera looks at (a truck
/// and its coupled trailer): a camera that would end inside one is pushed on along the same line until it is out.
/// </summary>
public sealed class CameraCollision
{
    /// <summary>Nearest the camera comes to the pivot when pulled in, m.</summary>
    public const float MinimumDistance = 0.5f;

    private const int PushPasses = 4;

    /// <summary>Layers of the fixed world the camera stays out of.</summary>
    public int WorldLayers { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>How far above the followed point the pivot is, m.</summary>
    public float PivotHeight { get; set; } = 1.6f;

    /// <summary>Gap kept between the camera and what it stays out of, m (more than the lens's near clip).</summary>
    public float Margin { get; set; } = 0.4f;

    /// <summary>The bodies looked at, that the camera stays outside of; set each frame by the camera's owner.</summary>
    public List<Rigidbody> Rig { get; } = new();

    private readonly List<BoxCollider> boxes = new();

    /// <summary>Other bodies in the way that the camera rises over; set each frame by the camera's owner.</summary>
    public List<Rigidbody> Obstacles { get; } = new();

    /// <summary>How far the last <see cref="Resolve"/> moved the camera from where it was wanted, m.</summary>
    public float LastCorrection { get; private set; }

    /// <summary>Where the camera may stand, given the pivot it looks from and the point the rig wants.</summary>
    public Vector3 Resolve(PhysicsWorld? world, Vector3 pivot, Vector3 wanted)
    {
        LastCorrection = 0f;
        var line = wanted - pivot;
        float distance = line.Length();
        if (!(distance > 1e-4f) || !float.IsFinite(distance)) return wanted;
        var direction = line / distance;
        float d = distance;

        for (int pass = 0; pass < PushPasses; pass++)
        {
            bool pushed = false;
            foreach (var body in Rig)
                foreach (var box in SolidBoxes(body, boxes))
                    if (Crossing(box, pivot, direction, out float enter, out float exit) && enter < d + Margin && d < exit + Margin)
                    {
                        d = exit + Margin;
                        pushed = true;
                    }
            if (!pushed) break;
        }

        var position = pivot + direction * d;
        // An obstacle body close behind (a trailer left standing) is looked over rather than hidden behind.
        foreach (var body in Obstacles)
            foreach (var box in SolidBoxes(body, boxes))
                if (Crossing(box, pivot, direction, out float enter, out _) && enter < d + Margin)
                    position.Y = MathF.Max(position.Y, Top(box) + Margin);
        line = position - pivot;
        distance = line.Length();
        direction = line / distance;
        d = distance;
        if (world is not null && world.Raycast(pivot, direction, out var hit, d + Margin, WorldLayers, QueryTriggerInteraction.Ignore, staticOnly: true))
            d = MathF.Min(d, hit.Distance - Margin);
        d = MathF.Max(d, MinimumDistance);
        position = pivot + direction * d;
        // Pulled in so far that it would sit inside what it looks at: over the top of it instead.
        foreach (var body in Rig)
            foreach (var box in SolidBoxes(body, boxes))
                if (Contains(box, position))
                    position.Y = MathF.Max(position.Y, Top(box) + Margin);
        LastCorrection = Vector3.Distance(position, wanted);
        return position;
    }

    /// <summary>The body's solid, enabled boxes, into <paramref name="into"/> (cleared first): no iterator each frame.</summary>
    private static List<BoxCollider> SolidBoxes(Rigidbody body, List<BoxCollider> into)
    {
        into.Clear();
        var colliders = body.AttachedColliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i] is BoxCollider { IsTrigger: false, IsActiveAndEnabled: true } box) into.Add(box);
        return into;
    }

    /// <summary>Where the line from <paramref name="origin"/> along <paramref name="direction"/> enters and leaves the box (either may be behind the origin).</summary>
    private static bool Crossing(BoxCollider box, Vector3 origin, Vector3 direction, out float enter, out float exit)
    {
        var t = box.Transform;
        var inverse = Quaternion.Inverse(t.Rotation);
        var scale = t.LossyScale;
        var o = Vector3.Transform(origin - t.Position, inverse) / scale - box.Center;
        var v = Vector3.Transform(direction, inverse) / scale;
        var half = box.Size / 2f;
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Axis(o, axis), va = Axis(v, axis), h = Axis(half, axis);
            if (MathF.Abs(va) < 1e-8f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t0 = (-h - oa) / va, t1 = (h - oa) / va;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return exit >= 0f;
    }

    private static bool Contains(BoxCollider box, Vector3 point)
    {
        var t = box.Transform;
        var local = Vector3.Transform(point - t.Position, Quaternion.Inverse(t.Rotation)) / t.LossyScale - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>The highest point of the box in the world.</summary>
    private static float Top(BoxCollider box)
    {
        var t = box.Transform;
        var half = box.Size / 2f;
        float top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            top = MathF.Max(top, t.TransformPoint(corner).Y);
        }
        return top;
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
