/*
 * Checks the orbit camera around the rig's target: height and radius from the vertical axis,
 * direction from the horizontal one, aim, input and damping. Orbit builds the camera with three
 * distinct orbits and no damping, so one step is enough to reach the final place and expected
 * positions can be worked out by hand. Tests about lag turn damping back on and step for longer.
 * Unless a test moves it, the target stands at the origin facing +z, so the camera sits on the -z
 * side.
 */
using System.Numerics;
using Engine.Maths;
using Kits.CameraRig;

namespace Kits.Tests.CameraRig;

public sealed class FreeLookCameraTests : IDisposable
{
    private readonly RigWorld rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The orbits differ in both height and radius, so a mix-up between rigs changes the result.
    /// Input is attached but stays at zero until a test sets it.
    /// </summary>
    private FreeLookCamera Orbit()
    {
        var camera = rig.Add<FreeLookCamera>("orbit", withInput: true);
        camera.Orbits[FreeLookCamera.TopRig].Height = 8f;
        camera.Orbits[FreeLookCamera.TopRig].Radius = 4f;
        camera.Orbits[FreeLookCamera.MiddleRig].Height = 3f;
        camera.Orbits[FreeLookCamera.MiddleRig].Radius = 12f;
        camera.Orbits[FreeLookCamera.BottomRig].Height = 1f;
        camera.Orbits[FreeLookCamera.BottomRig].Radius = 8f;
        for (int i = 0; i < 3; i++)
        {
            // Damping belongs to each rig separately, so it has to be cleared on all three.
            var stages = camera.GetRig(i);
            stages.Body.XDamping = stages.Body.YDamping = stages.Body.ZDamping = 0f;
            stages.Aim.HorizontalDamping = stages.Aim.VerticalDamping = 0f;
        }
        return camera;
    }

    /// <summary>
    /// 0 is the bottom orbit, 0.5 the middle and 1 the top. At 0.25 the camera is halfway between
    /// bottom and middle: height (1 + 3) / 2 = 2, radius (8 + 12) / 2 = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 8f)]
    [InlineData(0.25f, 2f, 10f)]
    [InlineData(0.5f, 3f, 12f)]
    [InlineData(1f, 8f, 4f)]
    public void TheVerticalAxisMovesTheCameraBetweenTheThreeOrbits(float y, float height, float radius)
    {
        var camera = Orbit();
        camera.YAxis.Value = y;

        rig.Step();

        Assert.Equal(new Vector3(0, height, -radius), camera.Position);
        Assert.Equal(new Vector3(0, height, -radius), rig.MainCamera.Transform.Position);
    }

    [Fact]
    public void TheCameraLooksAtItsTargetThroughTheTrackedOffset()
    {
        var camera = Orbit();
        var look = new Engine.Objects.GameObject("look").Transform;
        look.Position = new Vector3(0, 0, 5);
        // Following and looking are separate: the camera still orbits the rig's target but aims at
        // this other transform.
        camera.LookAt = look;
        for (int i = 0; i < 3; i++) camera.GetRig(i).Aim.TrackedObjectOffset = new Vector3(0, 1.5f, 0);

        rig.Step();

        // The aim point is the look target (0, 0, 5) raised by the tracked offset of 1.5. A dot
        // product near 1 means that both directions agree.
        var toPoint = Vector3.Normalize(new Vector3(0, 1.5f, 5) - camera.Position);
        Assert.True(Vector3.Dot(rig.MainCamera.Transform.Forward, toPoint) > 0.9999f);
    }

    [Fact]
    public void TheHorizontalAxisTakesTheCameraRoundTheTarget()
    {
        var camera = Orbit();
        camera.XAxis.Value = 90f;

        rig.Step();

        // A quarter turn moves the place behind the target from -z to -x; 12 is the radius of the
        // middle orbit, where the vertical axis starts.
        Assert.Equal(-12f, camera.Position.X, 3);
        Assert.Equal(0f, camera.Position.Z, 3);
        Assert.True(Vector3.Dot(rig.MainCamera.Transform.Forward, Vector3.Normalize(-camera.Position)) > 0.9999f, "it looks back at the target");
    }

    [Fact]
    public void TheInputProvidersAxesTurnTheCameraByTheAxisGain()
    {
        var camera = Orbit();
        camera.XAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        camera.XAxis.MaxSpeed = 0.5f;
        camera.YAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        camera.YAxis.MaxSpeed = 0.01f;
        var input = camera.GetComponent<HandAxes>()!;

        input.Value = new Vector2(40f, -10f);
        rig.Step();
        input.Value = Vector2.Zero;
        rig.Step();

        // 40 * 0.5 = 20, and the vertical value goes from 0.5 by -10 * 0.01 to 0.4. The step with
        // zero input shows that nothing more is added.
        Assert.Equal(20f, camera.XAxis.Value, 3);
        Assert.Equal(0.4f, camera.YAxis.Value, 3);
    }

    [Fact]
    public void TheOrbitSwingsAfterTheTargetsHeadingWithItsYawDamping()
    {
        var camera = Orbit();
        for (int i = 0; i < 3; i++) camera.GetRig(i).Body.YawDamping = 1f;
        rig.Step();

        rig.Target.Rotation = QuaternionEx.Euler(0f, 90f, 0f);
        rig.Step();
        // The target now faces +x, so the final place is x = -12; after one frame the camera must
        // still be short of it.
        Assert.True(camera.Position.X > -11f, $"a damped swing does not arrive at once: {camera.Position}");

        rig.World.StepSeconds(1f, RigWorld.Frame);
        // Precision 0 compares whole units, because a damped movement only approaches its end.
        Assert.Equal(-12f, camera.Position.X, 0);
        Assert.Equal(0f, camera.Position.Z, 0);
    }

    [Fact]
    public void TheFollowedPointIsTrackedWithoutLagAtZeroDamping()
    {
        var camera = Orbit();
        rig.Step();

        rig.Target.Position = new Vector3(30, 0, 40);
        rig.Step();

        // The target's (30, 0, 40) plus the middle orbit's offset (0, 3, -12).
        Assert.Equal(new Vector3(30, 3, 28), camera.Position);
    }

    [Fact]
    public void AWarpedTargetTakesTheDampedCameraWithItWhereAnUnwarpedJumpLagsBehind()
    {
        var camera = Orbit();
        for (int i = 0; i < 3; i++)
        {
            var body = camera.GetRig(i).Body;
            body.XDamping = body.YDamping = body.ZDamping = 1f;
        }
        // Lets the damped camera come to rest first, so that any distance measured later comes
        // from the jump alone.
        rig.World.StepSeconds(1f, RigWorld.Frame);
        var settled = camera.Position;
        var delta = new Vector3(-1000f, 0f, 250f);

        rig.Target.Position += delta;
        // Called after the target has moved and before the step, so the camera's damped state
        // shifts by the same amount and no lag appears.
        camera.OnTargetObjectWarped(delta);
        rig.Step();

        Assert.True(Vector3.Distance(settled + delta, camera.Position) < 1e-3f, $"the camera stands at {camera.Position}, {settled + delta} expected");

        // The same jump without the warp: the damped camera trails far behind its target.
        rig.Target.Position += delta;
        rig.Step();
        // Without lag the camera would be at two deltas from where it settled. One jump is about
        // 1031 units long, so 100 is a loose bound for trailing behind.
        Assert.True(Vector3.Distance(settled + delta * 2f, camera.Position) > 100f);
    }
}
