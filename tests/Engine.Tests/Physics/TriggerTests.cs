/*
 * Checks which trigger callbacks are raised, how often and in what order. A flyer with constant
 * velocity or none meets box triggers or static geometry, and ContactRecorder components on the
 * objects involved write down what they receive. The recorders must be attached before the steps
 * that matter, since they know nothing of earlier contacts. Changes such as disabling a collider
 * or altering the layer rules show up in the calls after further steps.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;
using Physics = Engine.Physics.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without gravity and drag the body keeps its velocity, so its place after a time can be
    /// worked out: from x -6 at speed 10 it is at -6 + 10t.
    /// </summary>
    private static Rigidbody Flyer(Vector3 from, Vector3 velocity)
    {
        var rb = Box("flyer", from);
        rb.UseGravity = false;
        rb.Drag = 0;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void ABodyPassingThroughATriggerGetsEnterOnceStayEachStepInsideAndExitOnce()
    {
        var gate = Trigger("gate", new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var gateCalls = gate.GameObject.AddComponent<ContactRecorder>();
        var flyer = Flyer(new Vector3(-6, 5, 0), new Vector3(10, 0, 0));
        var flyerCalls = flyer.GameObject.AddComponent<ContactRecorder>();
        int stepsInside = 0;

        for (int i = 0; i < 100; i++)
        {
            world.Step(Step);
            // The gate reaches 2 from its centre and the flyer 0.5, so they overlap while the
            // centres are less than 2.5 apart.
            if (MathF.Abs(flyer.Position.X) < 2.5f) stepsInside++;
        }

        Assert.True(flyer.Position.X > 10f, "a trigger must not stop the body");
        Assert.Equal(1, gateCalls.Count("TriggerEnter:flyer"));
        Assert.Equal(1, gateCalls.Count("TriggerExit:flyer"));
        // The first and last steps of the overlap are decided by the physics and not by the
        // position test above, so the count may fall up to two short.
        Assert.InRange(gateCalls.Count("TriggerStay:flyer"), stepsInside - 2, stepsInside);
        Assert.Equal("TriggerEnter:flyer", gateCalls.Calls[0]);
        Assert.Equal("TriggerExit:flyer", gateCalls.Calls[^1]);
        // Both sides get the same sequence, each naming the other.
        Assert.Equal(gateCalls.Calls.Select(c => c.Replace("flyer", "gate")), flyerCalls.Calls);
    }

    [Fact]
    public void ATriggerOnAMovingBodyReportsTheStaticGeometryItSweeps()
    {
        var post = new GameObject("post");
        post.Transform.Position = new Vector3(0, 5, 0);
        post.AddComponent<BoxCollider>();
        var flyer = Flyer(new Vector3(-6, 5, 0), new Vector3(10, 0, 0));
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(flyer.Transform, false);
        // Three ahead of the body, the sensor touches the post when the body is at x -4 and has
        // left it at -2. The body itself hits the post at -1, so the overlap is over before the
        // collision begins.
        sensor.Transform.LocalPosition = new Vector3(3, 0, 0);
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var sensorCalls = sensor.AddComponent<ContactRecorder>();
        var bodyCalls = flyer.GameObject.AddComponent<ContactRecorder>();

        world.StepFrames(30, Step);

        Assert.Equal(1, sensorCalls.Count("TriggerEnter:post"));
        Assert.Equal(1, sensorCalls.Count("TriggerExit:post"));
        // The body's object also hears the trigger calls of its child's collider, next to its own
        // collision.
        Assert.Equal(1, bodyCalls.Count("TriggerEnter:post"));
        Assert.Equal(1, bodyCalls.Count("CollisionEnter:post"));
    }

    [Fact]
    public void DisablingAColliderInsideATriggerEndsTheOverlapWithAnExit()
    {
        var gate = Trigger("gate", new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var calls = gate.GameObject.AddComponent<ContactRecorder>();
        var flyer = Flyer(new Vector3(0, 5, 0), Vector3.Zero);
        world.StepFrames(3, Step);
        Assert.Equal(1, calls.Count("TriggerEnter:flyer"));

        // Nothing moves here: the exit comes from the collider going away during an overlap.
        flyer.GetComponent<BoxCollider>()!.Enabled = false;
        world.StepFrames(3, Step);
        Assert.Equal(1, calls.Count("TriggerExit:flyer"));
        Assert.Equal("TriggerExit:flyer", calls.Calls[^1]);
    }

    [Fact]
    public void LayersThatDoNotCollideRaiseNoTriggerCalls()
    {
        Physics.IgnoreLayerCollision(0, 9);
        var gate = Trigger("gate", new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        // The flyer stays on layer 0, so this puts the pair under the rule set above before the
        // first step runs.
        gate.GameObject.Layer = 9;
        var calls = gate.GameObject.AddComponent<ContactRecorder>();
        Flyer(new Vector3(0, 5, 0), Vector3.Zero);
        world.StepFrames(5, Step);
        Assert.Empty(calls.Calls);

        // Passing false lifts the rule. The flyer has been inside all along, yet the overlap now
        // counts as new and raises an enter.
        Physics.IgnoreLayerCollision(0, 9, false);
        world.StepFrames(2, Step);
        Assert.Equal(1, calls.Count("TriggerEnter:flyer"));
    }

    [Fact]
    public void TwoRunsRaiseTheSameCallsInTheSameOrder()
    {
        Assert.Equal(Run(), Run());

        static List<string> Run()
        {
            using var w = EngineWorld.CreateForTests();
            var journal = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                // Gates 2 wide and 3 apart leave gaps of 1, the flyer's own width. It therefore
                // leaves one gate at the same x where it enters the next, which brings exits and
                // enters close together.
                var gate = Trigger($"gate{i}", new Vector3(i * 3, 5, 0), new Vector3(2, 2, 2));
                gate.GameObject.AddComponent<ContactRecorder>();
            }
            var flyer = Box("flyer", new Vector3(-3, 5, 0));
            flyer.UseGravity = false;
            flyer.Velocity = new Vector3(8, 0, 0);
            for (int f = 0; f < 120; f++)
            {
                w.Step(Step);
                foreach (var r in EngineObject.FindObjectsOfType<ContactRecorder>()) journal.AddRange(r.Calls.Select(c => $"{f}:{r.Name}:{c}"));
                // Cleared once they are copied, so that a call is listed under the one frame that
                // raised it.
                foreach (var r in EngineObject.FindObjectsOfType<ContactRecorder>()) r.Calls.Clear();
            }
            // The round-trip format keeps the full precision of the float, so even the smallest
            // drift between the runs makes the lists differ.
            journal.Add(flyer.Position.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            return journal;
        }
    }
}
