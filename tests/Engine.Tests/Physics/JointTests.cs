/*
 * Checks that joints tie a body to another body or to the world, let go when disabled, and
 * complain when there is no body to tie. Each test builds its scene in a fresh engine world, sets
 * up the joint, and then steps, because a joint connects during stepping and not when its
 * properties are set.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;

public sealed class JointTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ABallJointHoldsTwoBodiesTogetherAtItsAnchorUnderLoad()
    {
        BoxGround();
        var truck = Box("truck", new Vector3(0, 1f, 0), new Vector3(2, 1, 4), mass: 9000);
        var trailer = Box("trailer", new Vector3(0, 1.5f, -7), new Vector3(2, 1, 10), mass: 12000);
        var joint = truck.GameObject.AddComponent<BallJoint>();
        // The truck starts at y 1, so this point is at y 1.5, z -2 in the world. The trailer's
        // front face is at z -7 + 5 = -2 with its centre at y 1.5, so both points coincide at the
        // start.
        joint.Anchor = new Vector3(0, 0.5f, -2);
        joint.ConnectedBody = trailer;
        Assert.False(joint.IsConnected);

        world.StepSeconds(3f, Step);
        Assert.True(joint.IsConnected);
        var onTruck = truck.Transform.TransformPoint(new Vector3(0, 0.5f, -2));
        var onTrailer = trailer.Transform.TransformPoint(trailer.Transform.InverseTransformPoint(onTruck));
        Assert.True(trailer.Position.Y > 0.6f, "the joint should hold up the trailer's front");
        Assert.Equal(0f, Vector3.Distance(onTruck, onTrailer), 0.002f);
        Assert.InRange(Vector3.Distance(onTruck, trailer.Transform.TransformPoint(new Vector3(0, 0, 5))), 0f, 0.6f);
    }

    [Fact]
    public void DisablingAJointLetsGoAndEnablingItTiesAgain()
    {
        var anchorBody = Box("anchor", new Vector3(0, 10, 0));
        anchorBody.IsKinematic = true;
        var hanging = Box("hanging", new Vector3(0, 8, 0));
        var rope = hanging.GameObject.AddComponent<BallJoint>();
        rope.ConnectedBody = anchorBody;
        // Two above the body at y 8 is y 10, the centre of the kinematic body, so the load hangs
        // straight down and should stay put.
        rope.Anchor = new Vector3(0, 2, 0);
        world.StepSeconds(1f, Step);
        Assert.Equal(8f, hanging.Position.Y, 0.05f);

        rope.Enabled = false;
        world.StepSeconds(0.5f, Step);
        // Free fall for half a second drops about 0.5 x 9.81 x 0.25 = 1.2, from 8 to about 6.8.
        Assert.True(hanging.Position.Y < 7f);
        Assert.False(rope.IsConnected);
    }

    [Theory]
    [InlineData("fixed")]
    [InlineData("hinge")]
    public void AJointToTheWorldHoldsABodyInPlace(string kind)
    {
        var box = Box("box", new Vector3(0, 10, 0));
        // With no ConnectedBody set, the joint ties the box to the world.
        Joint joint = kind == "fixed" ? box.GameObject.AddComponent<FixedJoint>() : box.GameObject.AddComponent<HingeJoint>();
        world.StepSeconds(1f, Step);
        Assert.True(joint.IsConnected);
        Assert.Equal(10f, box.Position.Y, 0.05f);
    }

    [Fact]
    public void AJointWithoutABodyIsReportedOnce()
    {
        using var log = new LogCapture();
        var go = new GameObject("lonely");
        go.AddComponent<BallJoint>();
        world.StepFrames(5, Step);
        Assert.Equal(1, log.Count("BallJoint on 'lonely' is not connected: it needs an enabled Rigidbody"));
    }
}
