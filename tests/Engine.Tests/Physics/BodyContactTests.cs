/*
 * Tests contacts between bodies: enter, stay and exit calls, the data each side receives, and how
 * far bodies may overlap. Flyer makes bodies that move in a straight line, and Compound makes a
 * heavy body whose collider is on a child object. ContactRecorder components log the calls as
 * "Event:other" and keep the collisions. Tests with a ground usually let the bodies settle for
 * half a second before the action, so that landing does not disturb the measurements.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;
using Physics = Engine.Physics.Physics;

/// <summary>Collisions between two moving bodies: both sides hear of them, and the bodies stay apart.</summary>
public sealed class BodyContactTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    private static Rigidbody Flyer(string name, Vector3 at, Vector3 velocity, float mass = 1f, Vector3? size = null, int layer = 0)
    {
        var rb = Box(name, at, size, mass, layer);
        // Without gravity and drag the velocity stays constant until a contact, so times and
        // positions of impact can be worked out by hand.
        rb.UseGravity = false;
        rb.Drag = 0;
        rb.Velocity = velocity;
        return rb;
    }

    /// <summary>A heavy body standing on the ground whose only collider, 2.6 × 2.7 × 12 m, sits on a child object.</summary>
    private static (Rigidbody body, BoxCollider side) Compound(float mass = 8000f)
    {
        var root = new GameObject("trailer");
        var child = new GameObject("side");
        child.Transform.SetParent(root.Transform, false);
        // Half the height of 2.7 m, which puts the bottom of the box at the body's origin.
        child.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
        var side = child.AddComponent<BoxCollider>();
        side.Size = new Vector3(2.6f, 2.7f, 12f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return (rb, side);
    }

    [Fact]
    public void TwoBoxesMeetingHeadOnBothGetOneEnterStayWhileTouchingAndOneExitWhenPulledApart()
    {
        var a = Flyer("a", new Vector3(-3, 5, 0), new Vector3(5, 0, 0));
        var b = Flyer("b", new Vector3(3, 5, 0), new Vector3(-5, 0, 0));
        var aCalls = a.GameObject.AddComponent<ContactRecorder>();
        var bCalls = b.GameObject.AddComponent<ContactRecorder>();

        // The faces start 5 m apart and close at 10 m/s, so they meet after 0.5 s and about 50
        // steps are left for stay calls.
        world.StepSeconds(1.5f, Step);

        Assert.Equal(1, aCalls.Count("CollisionEnter:b"));
        Assert.Equal(1, bCalls.Count("CollisionEnter:a"));
        Assert.True(aCalls.Count("CollisionStay:b") > 10);
        Assert.Equal(aCalls.Calls.Count, bCalls.Calls.Count);
        var hit = aCalls.Collisions[0];
        Assert.Same(b.GetComponent<Collider>(), hit.Collider);
        Assert.Same(b, hit.Rigidbody);
        // Each side gets its own velocity less the other's, from before the impact: 5 - (-5) = 10
        // for a and -10 for b.
        Assert.Equal(10f, hit.RelativeVelocity.X, 0.5f);
        Assert.Equal(-10f, bCalls.Collisions[0].RelativeVelocity.X, 0.5f);
        Assert.True(hit.Impulse.X < 0f, "b pushes a back");
        // The centres of two touching 1 m boxes are 1 m apart; the range allows 3 cm of overlap
        // and a small gap.
        Assert.InRange(b.Position.X - a.Position.X, 0.97f, 1.05f);

        // The boxes stay together after the hit, so the contact has to be ended by moving b away.
        // Its velocity is cleared so that it does not drift back.
        b.Position = new Vector3(10, 5, 0);
        b.Velocity = Vector3.Zero;
        world.StepFrames(3, Step);
        Assert.Equal(1, aCalls.Count("CollisionExit:b"));
        Assert.Equal(1, bCalls.Count("CollisionExit:a"));
    }

    [Fact]
    public void ABoxThrownAtTheSideOfACompoundBodyReachesTheChildColliderAndTheBodyAsItSlidesDown()
    {
        BoxGround();
        var (trailer, side) = Compound();
        var bodyCalls = trailer.GameObject.AddComponent<ContactRecorder>();
        var sideCalls = side.GameObject.AddComponent<ContactRecorder>();
        world.StepSeconds(0.5f, Step);
        // The crate's front face is 4.2 m from the trailer's side, about 14 steps at 15 m/s. The
        // 60 steps leave time for the slide down after the hit.
        var crate = Box("crate", new Vector3(-6, 2f, 0), mass: 2000);
        crate.Velocity = new Vector3(15, 0, 0);
        var crateCalls = crate.GameObject.AddComponent<ContactRecorder>();

        float deepest = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Step(Step);
            // The side face is at x = -1.3 in the trailer's space; the crate's centre stays half its size off it.
            float x = trailer.Transform.InverseTransformPoint(crate.Position).X;
            // The face at -1.3 less half the crate is -1.8, so x + 1.8 is the depth of overlap. A
            // centre at -1.6 would mean 0.2 m.
            if (x > -3f) deepest = MathF.Max(deepest, x + 1.8f);
        }

        Assert.Equal(1, crateCalls.Count("CollisionEnter:side"));
        Assert.Equal(1, sideCalls.Count("CollisionEnter:crate"));
        // One hit is reported to the child that owns the collider and to the root that owns the
        // body, once each.
        Assert.Equal(1, bodyCalls.Count("CollisionEnter:crate"));
        var hit = crateCalls.Collisions[0];
        // The collision names the child's collider but the root's body, so a handler can tell the
        // part that was hit from the vehicle.
        Assert.Same(side, hit.Collider);
        Assert.Same(trailer, hit.Rigidbody);
        Assert.InRange(hit.RelativeVelocity.Length(), 14f, 16f);
        Assert.True(hit.ContactCount > 0);
        // The normals in the crate's report point from the trailer towards the crate, which is -x
        // here.
        Assert.All(hit.Contacts, c => Assert.Equal(-1f, c.Normal.X, 0.1f));
        // The trailer also reports its contact with the ground, so the crate's collision has to be
        // picked out by body.
        Assert.Equal(15f, bodyCalls.Collisions.Single(c => c.Rigidbody == crate).RelativeVelocity.Length(), 1f);
        // Friction may already have stopped the trailer, so having moved counts as much as still
        // moving.
        Assert.True(trailer.Velocity.X > 0f || trailer.Position.X > 0.01f, "the hit moves the trailer");
        // One fixed step at 15 m/s goes 0.3 m: the first overlap is at most that, and it is pushed out.
        Assert.InRange(deepest, 0f, 0.3f);
    }

    [Fact]
    public void TheChildCollidersShapeSitsAtItsOffsetAndTheBodyRestsOnIt()
    {
        BoxGround();
        var (trailer, side) = Compound();
        world.StepSeconds(1f, Step);

        // The centre of mass is taken from the child's collider, at its offset, and not from the
        // root's origin.
        Assert.Equal(new Vector3(0, 1.35f, 0), trailer.CenterOfMass);
        Assert.InRange(trailer.Position.Y, -0.03f, 0.01f);
        // At a height of 2 m the ray meets the box, which reaches from 0 to 2.7 m. Its half width
        // of 1.3 m gives the hit point.
        Assert.True(Physics.Raycast(new Vector3(-5, 2, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Same(side, hit.Collider);
        Assert.Equal(-1.3f, hit.Point.X, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoxSlidingFastAcrossAnotherBodyStaysInContactEveryStep(bool slabMoves)
    {
        BoxGround();
        // The slab's top is at 0.5 m, so the crate centred at 1 m starts on it. At 20 t against
        // 100 kg, the dynamic slab hardly moves under the friction.
        var slab = Box("slab", new Vector3(0, 0.25f, 0), new Vector3(40, 0.5f, 4), mass: 20_000);
        slab.IsKinematic = !slabMoves;
        var crate = Box("crate", new Vector3(-15, 1f, 0), mass: 100);
        var calls = crate.GameObject.AddComponent<ContactRecorder>();
        world.StepSeconds(0.5f, Step);
        crate.Velocity = new Vector3(12, 0, 0);
        int steps = 0;
        // Stops once friction has slowed the crate to 3 m/s, or after 30 steps, so that only the
        // fast part is judged.
        for (; steps < 30 && crate.Velocity.X > 3f; steps++) world.Step(Step);

        Assert.True(steps > 5, $"the crate slid for {steps} steps");
        // With the stay calls taken out, one kind of event remains. An exit, even for a single
        // step, would show up here.
        Assert.Equal(["CollisionEnter:slab"], calls.Calls.Where(c => !c.StartsWith("CollisionStay")).Distinct());
        Assert.Equal(1, calls.Count("CollisionEnter:slab"));
        // The half second of settling adds about 25 steps of contact to the slide; 20 leaves room
        // for the enter step and a short landing.
        Assert.True(calls.Count("CollisionStay:slab") >= steps + 20);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFastBoxHitsAThinDynamicPanelWithContinuousCollision(bool ccd)
    {
        var panel = Flyer("panel", new Vector3(0, 5, 0), Vector3.Zero, mass: 50, size: new Vector3(0.05f, 2, 2));
        // From -4 in steps of 1.2 m the centre passes -0.4 and then 0.8, both outside the 0.125 m
        // at which the boxes touch. Another start or speed could land inside and spoil the case
        // without the sweep.
        var bullet = Flyer("bullet", new Vector3(-4, 5, 0), new Vector3(60, 0, 0), mass: 5, size: new Vector3(0.2f, 0.2f, 0.2f));
        bullet.ContinuousCollision = ccd;
        var calls = bullet.GameObject.AddComponent<ContactRecorder>();

        world.StepSeconds(0.5f, Step);

        if (!ccd)
        {
            // 1.2 m a step jumps the 0.25 m the two boxes span: the reason fast bodies need the sweep.
            Assert.Empty(calls.Calls);
            return;
        }
        Assert.Equal(1, calls.Count("CollisionEnter:panel"));
        Assert.True(bullet.Position.X < panel.Position.X, "the bullet must not pass the panel");
        Assert.True(panel.Velocity.X > 0f);
    }

    [Fact]
    public void BodiesOnLayersThatDoNotCollidePassThroughEachOtherWithoutCalls()
    {
        // Only the pair 8 and 9 is switched off. Bodies c and d are both on layer 8 and fly the
        // same course 5 m aside, proving that the layers and not the setup prevent the contact.
        Physics.IgnoreLayerCollision(8, 9);
        var a = Flyer("a", new Vector3(-3, 5, 0), new Vector3(5, 0, 0), layer: 8);
        var b = Flyer("b", new Vector3(3, 5, 0), new Vector3(-5, 0, 0), layer: 9);
        var c = Flyer("c", new Vector3(-3, 5, 5), new Vector3(5, 0, 0), layer: 8);
        var d = Flyer("d", new Vector3(3, 5, 5), new Vector3(-5, 0, 0), layer: 8);
        var aCalls = a.GameObject.AddComponent<ContactRecorder>();
        var cCalls = c.GameObject.AddComponent<ContactRecorder>();

        world.StepSeconds(1.5f, Step);

        Assert.Empty(aCalls.Calls);
        // In 1.5 s at 5 m/s each covers 7.5 m, from -3 to 4.5 and the reverse, so both have gone
        // right through.
        Assert.True(a.Position.X > 3f && b.Position.X < -3f);
        Assert.Equal(1, cCalls.Count("CollisionEnter:d"));
        Assert.True(c.Position.X < d.Position.X);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneAndBothHearOfIt()
    {
        BoxGround();
        var pusher = Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2));
        pusher.IsKinematic = true;
        var crate = Box("crate", new Vector3(0, 0.5f, 0), mass: 10);
        var pusherCalls = pusher.GameObject.AddComponent<ContactRecorder>();
        var crateCalls = crate.GameObject.AddComponent<ContactRecorder>();
        world.StepSeconds(0.5f, Step);

        for (int i = 0; i < 100; i++)
        {
            // At 2 m/s this is 0.04 m a step, 4 m in all. The pusher meets the crate after 2 m and
            // ends near x = 1, with the crate about 1 m ahead of it.
            pusher.MovePosition(pusher.Position + new Vector3(2f * Step, 0, 0));
            world.Step(Step);
        }

        Assert.Equal(1, crateCalls.Count("CollisionEnter:pusher"));
        Assert.Equal(1, pusherCalls.Count("CollisionEnter:crate"));
        Assert.True(crate.Position.X > 1.5f, $"the crate was pushed to {crate.Position.X}");
        // Half a metre of each box lies between the centres, so a value near 1 shows that the
        // crate was neither entered nor knocked far ahead.
        Assert.InRange(crate.Position.X - pusher.Position.X, 0.95f, 1.1f);
    }
}
