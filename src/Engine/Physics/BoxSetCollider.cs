using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>One solid box of a <see cref="BoxSetCollider"/>, in the collider's local space.</summary>
/// <param name="Center">The box's centre, m.</param>
/// <param name="Size">Edge lengths, m; each at least 1 mm.</param>
/// <param name="Rotation">The box's turn within the collider's object.</param>
public readonly record struct ColliderBox(Vector3 Center, Vector3 Size, Quaternion Rotation);

/// <summary>
/// Many solid boxes as one static collider: the walls, buildings and posts of a site or a tile of the map in one
/// physics body, so a scene full of them costs one object and one body per group instead of one per box. Static
/// geometry only: it cannot move with a rigid body. Set <see cref="Boxes"/> before enabling, or set it again to
/// rebuild.
/// </summary>
public sealed class BoxSetCollider : Collider
{
    private const float MinimumEdge = 0.001f;

    private ColliderBox[] boxes = [];

    /// <summary>The boxes; entries with a size that is not finite and positive are left out with an error.</summary>
    public IReadOnlyList<ColliderBox> Boxes
    {
        get => boxes;
        set
        {
            var kept = new List<ColliderBox>(value.Count);
            foreach (var b in value)
            {
                if (JitterMath.IsFinite(b.Center) && JitterMath.IsFinite(b.Size) && JitterMath.IsFinite(b.Rotation) && b.Size.X > 0 && b.Size.Y > 0 && b.Size.Z > 0)
                    kept.Add(b);
                else
                    Logging.Debug.LogError($"BoxSetCollider on '{Name}': left out a box with centre {b.Center.ToInvariant()} and size {b.Size.ToInvariant()}");
            }
            boxes = kept.ToArray();
            Rebuild();
        }
    }

    internal override bool StaticOnly => true;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override float Volume(Vector3 scale) => 0f;

    internal override Vector3 UnitInertia(Vector3 scale) => Vector3.Zero;

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        foreach (var b in boxes)
        {
            var size = Vector3.Max(Vector3.Abs(b.Size * scale), new Vector3(MinimumEdge));
            var at = position + Vector3.Transform(b.Center * scale, rotation);
            into.Add(new ColliderBoxShape(this, JitterMath.ToJ(size), JitterMath.ToJ(at), JitterMath.ToMatrix(rotation * b.Rotation)));
        }
    }
}
