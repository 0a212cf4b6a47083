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
        refreshTimer += Engine.Timing.Time.DeltaTime;
        if (refreshTimer < RefreshInterval) return;
        refreshTimer = 0f;
        Refresh();
    }

    /// <summary>Gathers the object's boxes again.</summary>
    public void Refresh()
    {
        boxes.Clear();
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
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.IsAlive() || !box.IsActiveAndEnabled) continue;
            if (TrafficGeometry.InBox(point, box.Transform.Position, box.Transform.Rotation, box.Center, box.Size / 2f, margin)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="point"/> (local frame) lies in one of the solid boxes (not a trigger ahead of it).</summary>
    public bool ContainsSolid(Vector3 point)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.IsAlive() || !box.IsActiveAndEnabled || box.IsTrigger) continue;
            if (TrafficGeometry.InBox(point, box.Transform.Position, box.Transform.Rotation, box.Center, box.Size / 2f, 0f)) return true;
        }
        return false;
    }

    /// <summary>Velocity of the space, m/s (zero for a fixed one).</summary>
    public Vector3 Velocity => Body is { } body && body.IsAlive() ? body.Velocity : Vector3.Zero;

    internal static void ResetForTests() => live.Clear();
}
