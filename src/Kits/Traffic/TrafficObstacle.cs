using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Kits.Traffic;

/// <summary>
/// Marks something traffic cars treat as occupied space: the box colliders under its object (solid ones and the
/// triggers on <see cref="TrafficSpawner.SensedLayers"/>, such as a truck's traffic box ahead of it). Cars keep their
/// gap to it, stop for it and are never placed on it.
/// </summary>
public sealed class TrafficObstacle : Component
{
    private static readonly List<TrafficObstacle> live = new();
    private readonly List<BoxCollider> boxes = new();
    private float refreshTimer;

    /// <summary>Seconds between two looks for the object's boxes (a traffic box may be added after start).</summary>
    public const float RefreshInterval = 1f;

    /// <summary>Every enabled obstacle.</summary>
    public static IReadOnlyList<TrafficObstacle> Live => live;

    /// <summary>The boxes that make up the occupied space, as last gathered.</summary>
    public IReadOnlyList<BoxCollider> Boxes => boxes;

    /// <summary>The body the boxes move with, for the speed of the space; null for a fixed one.</summary>
    public Rigidbody? Body { get; private set; }

    protected override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        Refresh();
    }

    protected override void OnDisable() => live.Remove(this);

    protected override void Update()
    {
        measured = false;
        refreshTimer += Engine.Timing.Time.DeltaTime;
        if (refreshTimer < RefreshInterval) return;
        refreshTimer = 0f;
        Refresh();
    }

    /// <summary>Gathers the object's boxes again.</summary>
    public void Refresh()
    {
        boxes.Clear();
        measured = false;
        Body = GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();
        foreach (var box in GameObject.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger && (TrafficSpawner.SensedLayers & (1 << box.GameObject.Layer)) == 0) continue;
            boxes.Add(box);
        }
    }

    /// <summary>Whether <paramref name="point"/> (local frame) lies in one of the boxes grown by <paramref name="margin"/> across the ground.</summary>
    public bool Contains(Vector3 point, float margin)
    {
        Measure();
        for (int i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            if (TrafficGeometry.InBox(point, pose.Position, pose.Rotation, pose.Center, pose.Half, margin)) return true;
        }
        return false;
    }

    /// <summary>Middle of the occupied space (local frame) as last measured; with <see cref="Radius"/> a circle round all of it.</summary>
    public Vector3 Centre
    {
        get
        {
            Measure();
            return centre;
        }
    }

    /// <summary>Ground radius round <see cref="Centre"/> that holds every box, m.</summary>
    public float Radius
    {
        get
        {
            Measure();
            return radius;
        }
    }

    private readonly record struct BoxPose(Vector3 Position, Quaternion Rotation, Vector3 Center, Vector3 Half, bool Trigger);

    private readonly List<BoxPose> poses = new();
    private Vector3 centre;
    private float radius;
    private bool measured;

    /// <summary>Takes the boxes' poses for the cars of this physics step to ask about (they ask many times).</summary>
    protected override void FixedUpdate() => measured = false;

    private void Measure()
    {
        if (measured) return;
        measured = true;
        poses.Clear();
        var sum = Vector3.Zero;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.IsAlive() || !box.IsActiveAndEnabled) continue;
            var t = box.Transform;
            var pose = new BoxPose(t.Position, t.Rotation, box.Center, box.Size / 2f, box.IsTrigger);
            poses.Add(pose);
            sum += pose.Position + Vector3.Transform(pose.Center, pose.Rotation);
        }
        centre = poses.Count > 0 ? sum / poses.Count : Transform.Position;
        radius = 0f;
        foreach (var pose in poses)
        {
            var d = pose.Position + Vector3.Transform(pose.Center, pose.Rotation) - centre;
            d.Y = 0f;
            radius = MathF.Max(radius, d.Length() + MathF.Sqrt(pose.Half.X * pose.Half.X + pose.Half.Z * pose.Half.Z));
        }
    }

    /// <summary>Whether <paramref name="point"/> (local frame) lies in one of the solid boxes (not a trigger ahead of it).</summary>
    public bool ContainsSolid(Vector3 point)
    {
        Measure();
        for (int i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            if (!pose.Trigger && TrafficGeometry.InBox(point, pose.Position, pose.Rotation, pose.Center, pose.Half, 0f)) return true;
        }
        return false;
    }

    /// <summary>Velocity of the space, m/s (zero for a fixed one).</summary>
    public Vector3 Velocity => Body is { } body && body.IsAlive() ? body.Velocity : Vector3.Zero;

    internal static void ResetForTests() => live.Clear();
}
