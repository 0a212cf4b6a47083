/*
 * Keeps the scene tree and the pose of each node in it. Setters store only local values and call
 * MarkDirty, which flags the node and its subtree; the next world read calls Refresh, which
 * rebuilds the matrix and rotation from the top of the chain down. World setters go the other way,
 * through the parent's inverse, and end in the local setters. A clean node therefore has clean
 * ancestors, and code that writes a local field or Parent directly must call MarkDirty afterwards.
 * SetParent and SetSiblingIndex also keep the child lists and the scene's root list in step.
 */
using System.Numerics;

namespace Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world is y up with +z forward and
/// +x right; world values are derived from the parent chain and cached until something in the chain moves.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order, which the component searches in GameObject follow.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    /// <summary>
    /// Valid only while worldDirty is false, as is worldRotation.
    /// </summary>
    private Matrix4x4 localToWorld;
    /// <summary>
    /// Kept beside the matrix because the matrix also carries scale, so a rotation can't be read
    /// straight from it.
    /// </summary>
    private Quaternion worldRotation;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A live view of the list: reparenting a child while enumerating it makes the enumerator
    /// throw, so copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised on entry because a root's Rotation returns this value as it stands.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get
        {
            // A root's local position is its world position, so the cache is neither read nor
            // refreshed.
            if (Parent is null) return localPosition;
            Refresh();
            return localToWorld.Translation;
        }
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return localRotation;
            Refresh();
            return worldRotation;
        }
        // Undoes Refresh's product of parent rotation and local rotation, so the inverse must
        // stand on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 EulerAngles
    {
        get => Maths.QuaternionEx.ToEuler(Rotation);
        set => Rotation = Maths.QuaternionEx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.QuaternionEx.ToEuler(localRotation);
        set => LocalRotation = Maths.QuaternionEx.Euler(value);
    }

    /// <summary>The scale in the world, ignoring any skew that rotated non-uniform parents introduce.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Row-vector order: the leftmost matrix applies first, so a point is scaled, then turned, then
    /// moved.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, as when an axis is scaled to zero, gives identity; setting a
    /// child's Position then stores the world value as local.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Written to the field because the LocalRotation setter below marks the subtree dirty for
        // both values.
        localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Uses rotation alone, so length is kept; TransformVector also applies scale. Under a scale of
    /// 2, (0,0,1) comes out with length 1 here and 2 there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// A local delta is turned but not scaled, so its length counts in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Maths.QuaternionEx.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Within a millionth of a unit there is no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Maths.QuaternionEx.LookRotation(dir, worldUp);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse parenting a transform to itself.
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Child by name, or by a "a/b/c" path below this transform.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null) return Parent.children.IndexOf(this);
        return GameObject.Scene?.roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            // Clamped after the removal, so the index is the final place: with three siblings, 5
            // becomes 2, the last. This is also how int.MaxValue means last.
            Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        }
        else if (GameObject.Scene is { } scene)
        {
            scene.roots.Remove(GameObject);
            scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), GameObject);
        }
        GameObject.world.OnHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root of its scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");
        var go = GameObject;
        // Pose and active state are read before unlinking, since they all derive from the old
        // parent chain.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = go.ActiveInHierarchy;

        if (Parent is not null) Parent.children.Remove(this);
        else go.Scene.roots.Remove(go);

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            go.world.Scenes.AssignSubtree(go, parent.GameObject.Scene);
        }
        else
        {
            go.Scene.roots.Add(go);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent of 4 becomes
            // 0.5.
            localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            Position = worldPos;
            Rotation = worldRot;
        }
        // Needed when the local pose is kept: no setter has run, yet the world pose changed with
        // the parent.
        MarkDirty();
        go.world.OnHierarchyChanged();
        // Comes last, so lifecycle code sees the new parent and pose; it runs only if the move
        // changed whether the object is active.
        if (wasActive != go.ActiveInHierarchy) go.world.Lifecycle.OnActiveChanged(go, wasActive);
    }

    /// <summary>
    /// A parent scale near zero can't be divided out, so the world scale is kept as local.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // A dirty node's descendants are already dirty, so repeated writes between reads walk the
        // subtree only once.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        if (Parent is null)
        {
            localToWorld = LocalMatrix;
            worldRotation = localRotation;
        }
        else
        {
            // The parent's cached fields are read directly below, so they must be current first.
            // With the parent at (10,0,0) turned 90 degrees about y, a child at local (0,0,1)
            // lands at (11,0,0).
            Parent.Refresh();
            localToWorld = LocalMatrix * Parent.localToWorld;
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
        }
        worldDirty = false;
    }
}
