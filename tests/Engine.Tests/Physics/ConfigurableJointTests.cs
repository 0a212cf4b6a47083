/*
 * Checks ConfigurableJoint: locked, limited and free motion on linear and angular axes, limit
 * springs, rest rotation, breaking, collision between joined bodies, and refused settings. Most
 * tests take a body pinned to a kinematic holder from Hanging, set the joint up before the first
 * step, let gravity or SteadyTorque load it, and compare the resulting drop or turn with a hand
 * calculation. SetLinear and SetAngular pick the axis under test by name, and TurnDegrees turns a
 * rotation into a signed angle about one axis.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Tests.Physics;

using static Bodies;

public sealed class ConfigurableJointTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    /// <summary>Turns its body by a steady torque (N·m, world axes) at every physics step.</summary>
    private sealed class SteadyTorque : Component
    {
        public Vector3 Torque;

        /// <summary>
        /// Applied again at each fixed step so that the load stays constant. It needs a Rigidbody
        /// on the same object, which the bodies from Hanging have.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddTorque(Torque);
    }

    // Each row puts the tested joint axis upright (Z = X x Y, so X then Z gives -Y), so gravity pulls along it alone.
    public static TheoryData<string, Vector3, Vector3> UprightAxes => new()
    {
        { "X", Vector3.UnitY, Vector3.UnitZ },
        { "Y", Vector3.UnitX, Vector3.UnitY },
        { "Z", Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(UprightAxes))]
    public void EachLinearAxisHoldsWhenLockedStopsAtItsLimitWhenLimitedAndLetsGoWhenFree(string tested, Vector3 axis, Vector3 secondary)
    {
        foreach (var motion in Enum.GetValues<ConfigurableJointMotion>())
        {
            // The three motions are tried side by side in one world, so each pair gets its own
            // place 10 m from the next and they cannot touch.
            var (body, joint) = Hanging($"{tested}-{motion}", new Vector3(motion switch { ConfigurableJointMotion.Locked => 0, ConfigurableJointMotion.Limited => 10, _ => 20 }, 10, 0), mass: 5);
            joint.Axis = axis;
            joint.SecondaryAxis = secondary;
            // Everything is locked first and SetLinear then loosens the tested axis; in the other
            // order the lock would overwrite the motion under test.
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.LinearLimit = 0.3f;
            SetLinear(joint, tested, motion);
            float start = body.Position.Y;
            world.StepSeconds(2f, Step);
            // Positive means downward. Free fall for 2 s covers about 19.6 m, far beyond the 5 m
            // asked of a free axis.
            float drop = start - body.Position.Y;
            switch (motion)
            {
                case ConfigurableJointMotion.Locked: Assert.InRange(drop, -0.01f, 0.01f); break;
                case ConfigurableJointMotion.Limited: Assert.InRange(drop, 0.28f, 0.32f); break;
                default: Assert.True(drop > 5f, $"a free {tested} axis should let the body fall, it dropped {drop}"); break;
            }
            Assert.InRange(MathF.Abs(body.Position.X - body.Transform.Position.X), 0f, 0.01f);
        }
    }

    [Fact]
    public void ALimitWithASpringStretchesByTheLoadOverTheStiffness()
    {
        var (hard, hardJoint) = Hanging("hard", new Vector3(0, 10, 0), mass: 10);
        var (soft, softJoint) = Hanging("soft", new Vector3(10, 10, 0), mass: 10);
        foreach (var joint in new[] { hardJoint, softJoint })
        {
            // With these axes the joint's Y is the world's vertical, so the limit on Y alone
            // carries the weight while X and Z stay locked.
            joint.Axis = Vector3.UnitX;
            joint.SecondaryAxis = Vector3.UnitY;
            joint.XMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.YMotion = ConfigurableJointMotion.Limited;
            joint.LinearLimit = 0.3f;
        }
        softJoint.LinearLimitSpring = 1000f;
        softJoint.LinearLimitDamper = 100f;
        // For 10 kg, a stiffness of 1000 and a damper of 100 give half of critical damping, and
        // the swing decays with a time constant of 0.2 s. Four seconds are therefore enough for
        // the soft body to come to rest at its stretched position.
        world.StepSeconds(4f, Step);
        Assert.Equal(0.3f, 10f - hard.Position.Y, 0.02f);
        // 10 kg on 1000 N/m: 0.098 m past the limit.
        Assert.Equal(0.3f + 10f * 9.81f / 1000f, 10f - soft.Position.Y, 0.02f);
    }

    // Axis and secondary axis put the tested angular axis upright; the torque turns about it.
    [Theory]
    [InlineData("X", 1f, 30f, false)]
    [InlineData("X", -1f, -10f, false)]
    [InlineData("X", 1f, 30f, true)]
    [InlineData("Y", 1f, 20f, false)]
    [InlineData("Y", -1f, -20f, true)]
    [InlineData("Z", 1f, 13f, false)]
    [InlineData("Z", -1f, -13f, true)]
    public void EachAngularAxisStopsAtItsLimitHoldsWhenLockedAndTurnsOnWhenFree(string tested, float direction, float limitDegrees, bool othersLocked)
    {
        // Gives the joint's two axes and the world axis that the tested angle turns about. For "Z"
        // that is X x Y = world Z, which lies level; gravity adds no turning there because the
        // body is held at its centre.
        var (axis, secondary, upright) = tested switch
        {
            "X" => (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY),
            "Y" => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitY),
            _ => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        };
        foreach (var motion in Enum.GetValues<ConfigurableJointMotion>())
        {
            var (body, joint) = Hanging($"{tested}-{motion}", new Vector3(motion switch { ConfigurableJointMotion.Locked => 0, ConfigurableJointMotion.Limited => 10, _ => 20 }, 10, 0), mass: 1);
            joint.Axis = axis;
            joint.SecondaryAxis = secondary;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            // X has separate low and high limits, so its rows expect 30° one way and -10° the
            // other. Y and Z have one limit each, used in both directions.
            joint.LowAngularXLimit = -10f;
            joint.HighAngularXLimit = 30f;
            joint.AngularYLimit = 20f;
            joint.AngularZLimit = 13f;
            // Locks the tested axis too, so SetAngular must come after it. When false, the other
            // two axes keep the joint's default motion.
            if (othersLocked) joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
            SetAngular(joint, tested, motion);
            body.GameObject.AddComponent<SteadyTorque>().Torque = upright * direction * 2f;
            float widest = 0f;
            for (int i = 0; i < 100; i++)
            {
                world.Step(Step);
                // Sampled at every step because the measured angle wraps at 180°: a body that
                // keeps turning may end near 0°. It also catches a locked axis that gives way
                // briefly and returns.
                widest = MathF.Max(widest, MathF.Abs(TurnDegrees(body.Rotation, upright)));
            }
            float turn = TurnDegrees(body.Rotation, upright);
            switch (motion)
            {
                case ConfigurableJointMotion.Locked: Assert.InRange(widest, 0f, 0.5f); break;
                // The final signed angle is used here, so stopping at the right size in the wrong
                // direction fails.
                case ConfigurableJointMotion.Limited: Assert.Equal(limitDegrees, turn, 1.5f); break;
                default: Assert.True(widest > 90f, $"a free angular {tested} axis should keep turning, it reached {widest}°"); break;
            }
        }
    }

    [Fact]
    public void TheRestRotationIsTheZeroOfTheAngles()
    {
        var (body, joint) = Hanging("turned", new Vector3(0, 10, 0), mass: 1);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        // The body starts 30° away from the holder, and with identity as the rest rotation the
        // locked axes must pull it back to 0°. If the angles were counted from the starting pose,
        // it would stay at 30°.
        joint.RestRotation = Quaternion.Identity;
        world.StepSeconds(2f, Step);
        Assert.InRange(MathF.Abs(TurnDegrees(body.Rotation, Vector3.UnitY)), 0f, 1f);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(200f, false)]
    public void AForceBeyondTheBreakForceBreaksTheJointOnce(float breakForce, bool breaks)
    {
        var (body, joint) = Hanging("load", new Vector3(0, 10, 0), mass: 10);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        // The joint carries 10 x 9.81 = 98.1 N, which lies between the two rows: above 50 and
        // below 200.
        joint.BreakForce = breakForce;
        int broke = 0;
        joint.Broke += (_, load) =>
        {
            broke++;
            Assert.True(load > breakForce);
        };
        world.StepSeconds(1f, Step);
        // The counter shows that the event comes once, although the world goes on stepping after
        // the break.
        Assert.Equal(breaks ? 1 : 0, broke);
        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks, joint.Destroyed);
        // A released body falls about 4.9 m in 1 s, from 10 to near 5; a held one stays at 10.
        Assert.Equal(breaks, body.Position.Y < 8f);
        if (!breaks) Assert.Equal(10 * 9.81f, joint.CurrentForce, 2f);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(20f, false)]
    public void ATorqueBeyondTheBreakTorqueBreaksTheJoint(float breakTorque, bool breaks)
    {
        var (body, joint) = Hanging("twisted", new Vector3(0, 10, 0), mass: 1);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.BreakTorque = breakTorque;
        // The 5 N·m load lies between the break torques 2 and 20. BreakForce keeps its infinite
        // default, so the weight cannot break the joint.
        body.GameObject.AddComponent<SteadyTorque>().Torque = new Vector3(0, 5f, 0);
        world.StepSeconds(1f, Step);
        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks, MathF.Abs(TurnDegrees(body.Rotation, Vector3.UnitY)) > 10f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void JoinedBodiesPassThroughEachOtherUnlessCollisionIsEnabled(bool enableCollision, bool fallsThrough)
    {
        var floor = Box("floor", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        floor.IsKinematic = true;
        // The floor's top is at 0.5 and the box's underside at 0.7, so they start apart and the
        // box must drop onto the floor or through it.
        var box = Box("box", new Vector3(0, 1.2f, 0));
        var joint = box.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = floor;
        joint.EnableCollision = enableCollision;
        world.StepSeconds(1.5f, Step);
        // Rules out a broken joint as the reason for the fall. No motion was set, and the joint
        // does not hold the box up.
        Assert.True(joint.IsConnected);
        Assert.Equal(fallsThrough, box.Position.Y < -1f);
    }

    [Fact]
    public void BodiesAlreadyInContactStopCollidingOnceJoined()
    {
        var floor = Box("floor", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        floor.IsKinematic = true;
        var box = Box("box", new Vector3(0, 1.2f, 0));
        world.StepSeconds(1f, Step);
        Assert.Equal(1f, box.Position.Y, 0.05f);
        // The box already rests on the floor at 0.5 + 0.5 = 1 m, so joining must end a contact
        // that exists, not just prevent new ones.
        box.GameObject.AddComponent<ConfigurableJoint>().ConnectedBody = floor;
        world.StepSeconds(1.5f, Step);
        Assert.True(box.Position.Y < -1f, $"the joined box should fall through the floor, it stands at {box.Position.Y}");
    }

    [Fact]
    public void BadSettingsAreRefusedAndTheOldOnesKept()
    {
        var (_, joint) = Hanging("bad", new Vector3(0, 10, 0), mass: 1);
        joint.LinearLimit = 0.5f;
        // A refused value is dropped without an exception. LinearLimit falls back to the 0.5 set
        // before; the others were never set, so the checks also fix their defaults: 0°, an
        // infinite break force and the X axis.
        joint.LinearLimit = -1f;
        joint.AngularYLimit = 200f;
        joint.BreakForce = 0f;
        joint.Axis = Vector3.Zero;
        Assert.Equal(0.5f, joint.LinearLimit);
        Assert.Equal(0f, joint.AngularYLimit);
        Assert.Equal(float.PositiveInfinity, joint.BreakForce);
        Assert.Equal(Vector3.UnitX, joint.Axis);
    }

    /// <summary>A box held at its centre by a joint to a fixed box in the same place (they do not collide).</summary>
    private static (Rigidbody Body, ConfigurableJoint Joint) Hanging(string name, Vector3 at, float mass)
    {
        var holder = Box($"{name}-holder", at);
        // Kinematic, so neither gravity nor the load on the joint moves the holder, and the body's
        // drop or turn can be read in world axes.
        holder.IsKinematic = true;
        var body = Box(name, at, mass: mass);
        // Motions and limits keep their defaults here, so the caller has to set those it needs
        // before the world steps.
        var joint = body.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = holder;
        return (body, joint);
    }

    private static void SetLinear(ConfigurableJoint joint, string axis, ConfigurableJointMotion motion)
    {
        // Any name other than "X" or "Y" sets the Z axis.
        if (axis == "X") joint.XMotion = motion;
        else if (axis == "Y") joint.YMotion = motion;
        else joint.ZMotion = motion;
    }

    private static void SetAngular(ConfigurableJoint joint, string axis, ConfigurableJointMotion motion)
    {
        if (axis == "X") joint.AngularXMotion = motion;
        else if (axis == "Y") joint.AngularYMotion = motion;
        else joint.AngularZMotion = motion;
    }

    /// <summary>The turn of a rotation about a world axis, degrees (its twist part).</summary>
    private static float TurnDegrees(Quaternion q, Vector3 about)
    {
        // The vector part of a rotation is its axis times the sine of half the angle, so this
        // gives the share about the wanted axis. That axis must have length 1.
        float along = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), about);
        // Half the angle comes from sine and cosine together. For 30° about y, the parts 0.259 and
        // 0.966 give 15°, doubled to 30°.
        float turn = 2f * MathF.Atan2(along, q.W) * 180f / MathF.PI;
        // A quaternion and its negative are the same rotation, but the doubled angle can reach
        // 360° either way. The negative of the 30° case gives -165°, doubled to -330°, and adding
        // 360° brings back 30°.
        return turn > 180f ? turn - 360f : turn < -180f ? turn + 360f : turn;
    }
}
