/*
 * Checks how a Rigidbody moves: falling and resting, teleporting, kinematic pushing, forces,
 * centre of mass, sleep, and the refusal of bad input. The tests set properties or queue forces,
 * advance the engine world in fixed steps, and then compare position and velocity with values
 * worked out by hand. Fifty steps make one second in these sums. Tests about messages open a log
 * capture before they create the body, so that anything logged during setup is seen as well.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;

public sealed class RigidbodyTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void ABoxFallsAndRestsOnTheGround(string ground)
    {
        if (ground == "box") BoxGround(); else MeshGround();
        var box = Box("box", new Vector3(1.3f, 3f, 2.7f));

        // From y 3 down to a resting centre at 0.5 is 2.5, which takes about 0.7 seconds, so the
        // box is still in the air here.
        world.StepSeconds(0.5f, Step);
        Assert.True(box.Velocity.Y < -1f, "it should be falling after half a second");

        world.StepSeconds(2.5f, Step);
        // Half the box's height above the ground at y 0 is 0.5; the range allows a little sinking
        // into the contact.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(box.Velocity.Length(), 0f, 0.05f);
        Assert.InRange(Vector3.Dot(box.Transform.Up, Vector3.UnitY), 0.999f, 1.0001f);
        Assert.Equal(1.3f, box.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void WithoutGroundABodyFallsAsGravitySays()
    {
        var box = Box("box", new Vector3(0, 100, 0));
        box.AngularDrag = 0;
        world.StepFrames(10, Step);
        // Measuring from here leaves the first ten steps out, so the sums below need only the
        // change over the next fifty.
        float v0 = box.Velocity.Y, y0 = box.Position.Y;
        world.StepFrames(50, Step);
        Assert.Equal(-9.81f, box.Velocity.Y - v0, 0.02f);
        // One second at start speed v0 under gravity moves the body by v0 - 4.905. Stepwise
        // integration strays from this by about half a step's worth of gravity, 0.5 x 9.81 x 0.02
        // = 0.1, which the tolerance covers.
        Assert.Equal(v0 - 0.5f * 9.81f, box.Position.Y - y0, 0.12f);
    }

    [Fact]
    public void MovingTheTransformFromCodeTeleportsTheBodyAndKeepsItsVelocity()
    {
        var box = Box("box", new Vector3(0, 50, 0));
        box.UseGravity = false;
        box.Velocity = new Vector3(2, 0, 0);
        world.StepFrames(5, Step);

        box.Transform.Position = new Vector3(100, 20, 0);
        world.Step(Step);
        // The step after the teleport carries on from the new place with the old velocity, so x
        // gains 2 x Step and y, without gravity, stays at 20.
        Assert.Equal(100f + 2f * Step, box.Transform.Position.X, 0.01f);
        Assert.Equal(20f, box.Transform.Position.Y, 0.01f);
        Assert.Equal(2f, box.Velocity.X, 0.01f);
    }

    [Fact]
    public void AKinematicBodyIsNotPushedButPushesOthers()
    {
        BoxGround();
        var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(1, 2, 4), mass: 10);
        wall.IsKinematic = true;
        var crate = Box("crate", new Vector3(2, 0.5f, 0));
        world.StepSeconds(0.5f, Step);

        for (int i = 0; i < 50; i++)
        {
            // Each target is taken from the current position, so fifty moves of 0.05 add up to
            // 2.5. The wall's front face then stands at 3, and a crate half a unit deep on that
            // side must have its centre beyond it.
            wall.MovePosition(wall.Position + new Vector3(0.05f, 0, 0));
            world.Step(Step);
        }
        Assert.Equal(2.5f, wall.Position.X, 0.05f);
        // The wall is neither pulled down by gravity nor lifted by the contact.
        Assert.Equal(1f, wall.Position.Y, 0.001f);
        Assert.True(crate.Position.X > 3f, $"the crate should have been pushed, it is at {crate.Position.X}");
    }

    [Fact]
    public void BecomingKinematicFreezesAndBecomingDynamicStartsAtRest()
    {
        var box = Box("box", new Vector3(0, 50, 0));
        world.StepFrames(20, Step);
        box.IsKinematic = true;
        // Read after the switch, since the twenty steps before it have already moved the box down
        // from 50.
        var held = box.Position;
        world.StepFrames(20, Step);
        Assert.Equal(held, box.Position);
        Assert.Equal(Vector3.Zero, box.Velocity);

        box.IsKinematic = false;
        // The speed gained before the freeze is not given back.
        Assert.Equal(Vector3.Zero, box.Velocity);
        box.Velocity = new Vector3(0, 3, 0);
        world.Step(Step);
        // One step of gravity takes away about 0.2 of the upward speed of 3, so the box must rise.
        Assert.True(box.Position.Y > held.Y);
    }

    [Fact]
    public void ForcesFollowNewtonAndForceModes()
    {
        var a = Box("a", new Vector3(0, 10, 0), mass: 4);
        var b = Box("b", new Vector3(10, 10, 0), mass: 4);
        a.UseGravity = b.UseGravity = false;
        a.Drag = b.Drag = 0;
        for (int i = 0; i < 50; i++)
        {
            // A force acts for one step and has to be added again for the next. Over one second 8
            // N on 4 kg gives 8 / 4 x 1 = 2.
            a.AddForce(new Vector3(8, 0, 0));
            world.Step(Step);
        }
        // VelocityChange leaves the mass out: a single call sets the 4 kg body moving at 2.
        b.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        world.Step(Step);
        Assert.Equal(2f, a.Velocity.X, 0.05f);
        Assert.Equal(2f, b.Velocity.X, 0.01f);
    }

    [Fact]
    public void AnOffCentreForceTurnsTheBody()
    {
        var box = Box("box", new Vector3(0, 10, 0), new Vector3(2, 1, 4), mass: 100);
        box.UseGravity = false;
        // The lever (0, 0, 2) crossed with the force (100, 0, 0) gives a torque of (0, 200, 0),
        // hence a positive turn about Y.
        box.AddForceAtPosition(new Vector3(100, 0, 0), box.Position + new Vector3(0, 0, 2));
        world.Step(Step);
        // The linear part is force x Step / mass, wherever on the body the force is applied.
        Assert.Equal(100f * Step / 100f, box.Velocity.X, 0.001f);
        Assert.True(box.AngularVelocity.Y > 0.01f);
        var tip = box.Position + new Vector3(0, 0, 2);
        // A point ahead of the centre adds the turn to the linear speed: its x velocity is larger
        // by twice the angular speed about Y.
        Assert.True(box.GetPointVelocity(tip).X > box.Velocity.X);
    }

    [Fact]
    public void TheCentreOfMassFollowsTheCollidersAndCanBeSet()
    {
        var go = new GameObject("truck");
        go.Transform.Position = new Vector3(0, 10, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var cab = new GameObject("cab");
        cab.Transform.SetParent(go.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 0, 3);
        cab.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        // The body is added last, so it finds both its own collider and the one on the child.
        var rb = go.AddComponent<Rigidbody>();
        Assert.True(rb.AutomaticCenterOfMass);
        // Two equal cubes at z 0 and z 3 balance halfway, at 1.5.
        Assert.Equal(new Vector3(0, 0, 1.5f), rb.CenterOfMass);
        Assert.Equal(2, rb.AttachedColliders.Count);

        // Setting a value by hand switches the automatic mode off until the matching reset is
        // called.
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        Assert.False(rb.AutomaticCenterOfMass);
        Assert.Equal(new Vector3(0, 9.5f, 0), rb.WorldCenterOfMass);
        world.Step(Step);
        // Comparing the offset between the two objects, not their positions, leaves out the fall
        // during the step. It shows that a centre of mass away from the origin does not shift the
        // objects.
        Assert.Equal(new Vector3(0, 0, 3), cab.Transform.Position - go.Transform.Position);

        rb.InertiaTensor = new Vector3(5, 6, 7);
        Assert.False(rb.AutomaticInertiaTensor);
        rb.ResetInertiaTensor();
        rb.ResetCenterOfMass();
        Assert.True(rb.AutomaticInertiaTensor);
        // The reset works the value out from the colliders again and drops the one set by hand.
        Assert.Equal(new Vector3(0, 0, 1.5f), rb.CenterOfMass);
    }

    [Fact]
    public void AForceTurnsTheBodyAboutItsCentreOfMass()
    {
        var centred = Box("centred", new Vector3(0, 10, 0), new Vector3(1, 3, 1), mass: 100);
        var low = Box("low", new Vector3(5, 10, 0), new Vector3(1, 3, 1), mass: 100);
        // The push goes through the box's middle, 1.4 above this centre of mass. The lever (0,
        // 1.4, 0) crossed with (500, 0, 0) gives a torque of -700 about Z, while the centred box
        // has no lever and must not turn.
        low.CenterOfMass = new Vector3(0, -1.4f, 0);
        foreach (var rb in new[] { centred, low })
        {
            rb.UseGravity = false;
            rb.AddForceAtPosition(new Vector3(500, 0, 0), rb.Transform.Position);
        }
        world.Step(Step);
        Assert.Equal(0f, centred.AngularVelocity.Length(), 0.001f);
        Assert.True(low.AngularVelocity.Z < -0.05f, $"a push above the centre of mass tips the top forward, got {low.AngularVelocity.Z}");
        Assert.Equal(centred.Velocity.X, low.Velocity.X, 0.001f);
    }

    [Fact]
    public void SleepStopsTheBodyUntilWoken()
    {
        var box = Box("box", new Vector3(0, 50, 0));
        world.StepFrames(5, Step);
        box.Sleep();
        // The sleep request is checked after a step, and the height to compare with is read after
        // that too.
        world.Step(Step);
        Assert.True(box.IsSleeping);
        var y = box.Position.Y;
        world.StepFrames(10, Step);
        Assert.Equal(y, box.Position.Y);

        box.WakeUp();
        world.StepFrames(10, Step);
        Assert.False(box.IsSleeping);
        Assert.True(box.Position.Y < y);
    }

    [Fact]
    public void NumbersThatAreNotFiniteAreRefusedWithAMessage()
    {
        using var log = new LogCapture();
        var box = Box("box", new Vector3(0, 10, 0));
        world.Step(Step);
        box.AddForce(new Vector3(float.NaN, 0, 0));
        box.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        box.Mass = -3;
        box.Position = new Vector3(float.NaN, 1, 1);
        world.StepFrames(3, Step);

        // Four refused inputs give four errors, and the three steps after them add none. A refused
        // value leaves the earlier one in place, which is why the mass is still 1 below.
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Rigidbody on 'box'")));
        Assert.True(IsFinite(box.Position) && IsFinite(box.Velocity));
        Assert.Equal(1f, box.Mass);
    }

    [Fact]
    public void ABodyWithoutColliderStillFallsAndIsReported()
    {
        using var log = new LogCapture();
        var go = new GameObject("ghost");
        go.Transform.Position = new Vector3(0, 10, 0);
        var rb = go.AddComponent<Rigidbody>();
        world.StepFrames(10, Step);
        Assert.True(rb.Position.Y < 10f);
        // Ten steps without a collider still give one message.
        Assert.Equal(1, log.Count("Rigidbody on 'ghost' has no collider"));
    }

    [Fact]
    public void DisablingTheBodyLeavesItsCollidersAsStaticGeometry()
    {
        var box = Box("box", new Vector3(0, 10, 0), new Vector3(4, 1, 4));
        world.StepFrames(5, Step);
        box.Enabled = false;
        var crate = Box("crate", new Vector3(0, 12, 0));
        // The box fell for five steps before it was disabled, so this height and not 10 is the
        // reference.
        var heldAt = box.Position;
        world.StepSeconds(2f, Step);
        Assert.Equal(heldAt, box.Position);
        // Half of the box's thickness plus half of the crate's height is 0.5 + 0.5 = 1, so the
        // crate lies on the disabled body's collider.
        Assert.InRange(crate.Position.Y - heldAt.Y, 0.95f, 1.02f);
    }

    [Fact]
    public void AMeshColliderUnderARigidbodyIsRefused()
    {
        using var log = new LogCapture();
        var go = new GameObject("raft");
        go.AddComponent<MeshCollider>().Mesh = Grid(1, 1f);
        go.AddComponent<Rigidbody>();
        // No step is run: the message is already there once both components have been added.
        Assert.True(log.Contains("triangle meshes only work as static geometry"));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
