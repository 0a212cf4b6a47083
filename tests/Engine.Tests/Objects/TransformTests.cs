/*
 * Checks how transforms combine through parents and how rotations are built from angles and from a
 * target to look at. The tests build small hierarchies, change one transform and read the world
 * pose of another. Near compares vectors within 0.1 mm, since rotations leave rounding errors.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildrenFollowTheirParentsPoseAndScale()
    {
        var parent = new GameObject("p");
        // The child's local (0, 0, 1) is scaled to 2, turned to +x and then moved by 10, which
        // gives x = 12.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuaternionEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90 degrees about y takes forward (+z) to right (+x).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // Only the parent moved. The child's world position is worked out from it again, with turn
        // and scale kept.
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        // An object's own position is the origin of its own space, so the inverse gives zero and
        // both sides equal (0, 0, 1).
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessToldOtherwise()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(-5, 0, 0);
        b.Transform.Rotation = QuaternionEx.Euler(0, 45, 0);

        a.Transform.SetParent(b.Transform);
        // Keeping the world pose means new local values under b, which is both moved and turned.
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(b.Scene, a.Scene);

        a.Transform.SetParent(null, worldPositionStays: false);
        Assert.Contains(a, a.Scene.GetRootGameObjects());
        // A transform that was its own parent would make walking up the hierarchy endless, so this
        // is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 170, 5)]
    [InlineData(89, 10, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = QuaternionEx.Euler(x, y, z);
        // The rotations are compared, not the angles, because different angle triples can describe
        // the same rotation.
        var back = QuaternionEx.Euler(QuaternionEx.ToEuler(q));
        Assert.True(QuaternionEx.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void LookRotationPointsForwardAtTheTarget()
    {
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(0, 4, -9);
        go.Transform.LookAt(new Vector3(0, 1, 0));
        // Target minus position is (0, 1, 0) - (0, 4, -9) = (0, -3, 9), normalised to give the
        // forward direction.
        Near(Vector3.Normalize(new Vector3(0, -3, 9)), go.Transform.Forward);
        Assert.True(go.Transform.Up.Y > 0.9f);
        // Looking down must not roll the camera, so its right axis stays level.
        Near(Vector3.UnitX, go.Transform.Right);
    }
}
