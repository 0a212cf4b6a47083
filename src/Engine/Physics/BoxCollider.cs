using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's local axes, centred on <see cref="Center"/>, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Scaled edges never go below this, so a flattened object keeps a valid box.</summary>
    private const float MinimumEdge = 0.001f;

    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Logging.Debug.LogError($"BoxCollider on '{Name}': the centre must be finite; kept {center.ToInvariant()}");
                return;
            }
            center = value;
            Rebuild();
        }
    }

    /// <summary>Edge lengths in metres; each at least 1 mm.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!JitterMath.IsFinite(value) || value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                Logging.Debug.LogError($"BoxCollider on '{Name}': the size must be finite and positive; kept {size.ToInvariant()}");
                return;
            }
            size = value;
            Rebuild();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal override float Volume(Vector3 scale)
    {
        var s = ScaledSize(scale);
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        var s = ScaledSize(scale);
        var sq = s * s;
        return new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) / 12f;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into) =>
        into.Add(new ColliderBoxShape(this, JitterMath.ToJ(ScaledSize(scale)), JitterMath.ToJ(position), JitterMath.ToMatrix(rotation)));

    private Vector3 ScaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(size * scale), new Vector3(MinimumEdge));
}
