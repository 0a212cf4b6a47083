/*
 * Checks that wheels carry a cart, drive it, brake it and hang down when there is no ground. The
 * Cart helper builds a box body with four wheel colliders on child objects. The tests then set
 * torques on the wheels, step the world, and read load, grounding and pose from the wheels and
 * speed from the body.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;

public sealed class WheelColliderTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Fact]
    public void FourWheelsCarryTheBodysWeightAtRest()
    {
        BoxGround();
        var (cart, wheels) = Cart(mass: 1000);
        world.StepSeconds(3f, Step);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // The loads must add up to 1000 x 9.81 = 9810 N, give or take 2 %, about 196 N.
        Assert.Equal(1000 * 9.81f, wheels.Sum(w => w.Load), 1000 * 9.81f * 0.02f);
        // Each corner its share: a damper too strong for the body rocks it, the weight swapping between the axles every step.
        Assert.All(wheels, w => Assert.InRange(w.Load, 1000 * 9.81f * 0.2f, 1000 * 9.81f * 0.3f));
        Assert.InRange(cart.Velocity.Length(), 0f, 0.02f);
        Assert.True(cart.Position.Y > 0.6f, $"the body should ride on its wheels, it stands at {cart.Position.Y}");
    }

    [Fact]
    public void MotorTorqueDrivesForwardAndBrakeTorqueStopsAndHolds()
    {
        BoxGround();
        var (cart, wheels) = Cart(mass: 1000);
        world.StepSeconds(1f, Step);
        foreach (var w in wheels) w.MotorTorque = 500f;
        // Two seconds at the rate worked out below give about 8 m/s; the upper limit leaves little
        // room above that.
        world.StepSeconds(2f, Step);
        // 4 x 500 N·m on 0.5 m wheels push 4 kN into 1 t: 4 m/s².
        Assert.InRange(cart.Velocity.Z, 7f, 8.5f);
        Assert.InRange(MathF.Abs(cart.Velocity.X), 0f, 0.05f);
        Assert.NotEqual(0f, wheels[0].SpinAngle);

        foreach (var w in wheels)
        {
            // Torques stay set from step to step, so the motor has to be switched off before the
            // brake can hold the cart.
            w.MotorTorque = 0f;
            // 4 x 1000 N·m on 0.5 m wheels brake with up to 8 kN, or 8 m/s² for 1 t, which ends 8
            // m/s in about one second.
            w.BrakeTorque = 1000f;
        }
        world.StepSeconds(1.5f, Step);
        Assert.InRange(cart.Velocity.Length(), 0f, 0.05f);
        float stopped = cart.Position.Z;
        world.StepSeconds(2f, Step);
        Assert.Equal(stopped, cart.Position.Z, 0.02f);
    }

    [Fact]
    public void AWheelPoseFollowsItsSuspensionDown()
    {
        var (_, wheels) = Cart(mass: 1000);
        world.StepSeconds(0.1f, Step);
        wheels[0].GetWorldPose(out var position, out _);
        Assert.False(wheels[0].IsGrounded);
        // With no ground in this scene the suspension is fully stretched, so the wheel sits its
        // whole travel below the mount.
        Assert.Equal(wheels[0].Transform.Position.Y - wheels[0].SuspensionDistance, position.Y, 0.001f);
    }

    private static (Rigidbody Cart, WheelCollider[] Wheels) Cart(float mass)
    {
        var cart = Box("cart", new Vector3(0, 1f, 0), new Vector3(2, 0.5f, 4), mass);
        var wheels = new List<WheelCollider>();
        // Positive z is the driving direction, so the first two are the front wheels.
        foreach (var (x, z) in new[] { (-0.9f, 1.5f), (0.9f, 1.5f), (-0.9f, -1.5f), (0.9f, -1.5f) })
        {
            var go = new GameObject($"wheel {x} {z}");
            // The parent is set first, so the wheel is already under the cart's body when its
            // collider is added.
            go.Transform.SetParent(cart.Transform, false);
            go.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            wheels.Add(go.AddComponent<WheelCollider>());
        }
        return (cart, wheels.ToArray());
    }
}
