/*
 * Checks which collision callbacks bodies receive, what contact data they carry, and how layers
 * and ignored pairs switch collisions off. Scenes come from the Bodies helpers, and time advances
 * through the world's own stepping, so component callbacks run along with the physics.
 * ContactRecorder keeps calls as text such as "CollisionEnter:ground", in order, beside the
 * collision data.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;
using Physics = Engine.Physics.Physics;

public sealed class CollisionTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ALandingBoxReportsItsImpactOnceThenStaysUntilLifted()
    {
        var ground = BoxGround();
        var groundCalls = ground.AddComponent<ContactRecorder>();
        var box = Box("box", new Vector3(0, 5.5f, 0), mass: 2);
        var boxCalls = box.GameObject.AddComponent<ContactRecorder>();
        world.StepSeconds(2f, Step);

        Assert.Equal(1, boxCalls.Count("CollisionEnter:ground"));
        Assert.Equal(1, groundCalls.Count("CollisionEnter:box"));
        Assert.True(boxCalls.Count("CollisionStay:ground") > 10);
        var impact = boxCalls.Collisions[0];
        // The box's underside falls 5 m, from a centre at 5.5 to one at 0.5, so it lands at about
        // √(2 x 9.81 x 5) = 9.9 m/s. The velocity is negative because the box moves down toward
        // the ground.
        Assert.InRange(impact.RelativeVelocity.Y, -10.5f, -9f);
        Assert.True(impact.ContactCount > 0);
        Assert.All(impact.Contacts, c => Assert.Equal(0f, c.Point.Y, 0.05f));
        Assert.All(impact.Contacts, c => Assert.Equal(1f, c.Normal.Y, 0.01f));
        Assert.True(impact.Impulse.Y > 0f);
        // The normal points toward the object that receives the call: up for the box, down for the
        // ground.
        Assert.Equal(-1f, groundCalls.Collisions[0].Contacts[0].Normal.Y, 0.01f);

        box.Transform.Position = new Vector3(0, 10, 0);
        world.StepFrames(2, Step);
        Assert.Equal(1, boxCalls.Count("CollisionExit:ground"));
    }

    [Fact]
    public void AListenerAddedToARestingBodyGetsAnEnterAtTheNextStep()
    {
        BoxGround();
        var box = Box("box", new Vector3(0, 0.5f, 0));
        world.StepSeconds(1f, Step);
        var calls = box.GameObject.AddComponent<ContactRecorder>();
        world.StepFrames(3, Step);
        // The contact is a second old by now, so the enter is owed to the new listener and not to
        // a new touch.
        Assert.Equal(["CollisionEnter:ground", "CollisionStay:ground", "CollisionStay:ground"], calls.Calls);
    }

    [Fact]
    public void LayersAndIgnoredPairsPassThroughEachOther()
    {
        BoxGround(layer: 4);
        var ghost = Box("ghost", new Vector3(0, 2, 0), layer: 5);
        var solid = Box("solid", new Vector3(5, 2, 0), layer: 6);
        var ignored = Box("ignored", new Vector3(-5, 2, 0), layer: 6);
        Physics.IgnoreLayerCollision(4, 5);
        var groundCollider = GameObject.Find("ground")!.GetComponent<Collider>()!;
        // This box shares layer 6 with the solid one, which must land, so only the ignored pair
        // can let it through.
        Physics.IgnoreCollision(groundCollider, ignored.GetComponent<Collider>()!);
        Assert.True(Physics.GetIgnoreLayerCollision(5, 4));

        world.StepSeconds(2f, Step);
        Assert.True(ghost.Position.Y < -5f);
        Assert.True(ignored.Position.Y < -5f);
        Assert.InRange(solid.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void ChangingALayerWhileTouchingTakesEffectAtTheNextStep()
    {
        BoxGround();
        var box = Box("box", new Vector3(0, 0.5f, 0), layer: 0);
        world.StepSeconds(0.5f, Step);
        // Layer 10 holds nothing yet, so this changes nothing until the resting box moves to it;
        // the existing contact must then be dropped.
        Physics.IgnoreLayerCollision(0, 10);
        box.GameObject.Layer = 10;
        world.StepSeconds(1f, Step);
        Assert.True(box.Position.Y < -1f);
    }
}
