/*
 * Exercises the trailer component on a TowedRig: settling onto the connector, wheel torques,
 * lamps, the distance cut-off, and what happens when the truck or the joint is lost. A typical
 * test builds a rig, sets inputs on Car or Driver, steps the world and reads the trailer's
 * torques, lamps or velocity. Tests that need a different joint or coupling build the rig
 * unconnected, change it and then call ConnectTrailer. LogCapture is opened before the rig
 * wherever a log message tells two outcomes apart.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight.Traffic;
using Game.Multiplayer;
using Kits.Traffic;

namespace Game.Tests.Freight.Traffic;

public sealed class TrailerTrafficTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(-0.3f, 0.25f)]
    public void TheSettlingPullsTheTrailerOntoTheConnectorAndEndsWithin5Centimetres(float sideways, float up)
    {
        using var log = new LogCapture();
        // The starting gaps are 0.4 m and, for the second row, the root of 0.3² + 0.25², about
        // 0.39 m.
        var rig = new TowedRig(new Vector3(sideways, up, 0));
        game.World.Step(Step);
        Assert.True(rig.Trailer.AfterJointCreate);
        // After one step most of the gap must remain, which shows that the trailer is drawn in
        // gradually and not placed there.
        Assert.True(rig.Gap > 0.2f);
        float settled = 0f;
        // The timeout bounds the loop too, so a settling that never ends fails the check below and
        // does not hang the run.
        while (rig.Trailer.AfterJointCreate && settled < TrailerTraffic.SettleTimeout)
        {
            game.World.Step(Step);
            settled += Step;
        }
        Assert.False(rig.Trailer.AfterJointCreate);
        Assert.True(rig.Gap < TrailerTraffic.SettledDistance, $"the settling ended {rig.Gap} m off the connector");
        // Settling can also end by timing out, and only the log message tells that apart from
        // having reached the connector.
        Assert.False(log.Contains("ended its settling"));
        // The joint's limit is the gap it was made with: towed, the points stay within it.
        float limit = rig.Trailer.ConfigurableJoint!.LinearLimit;
        rig.Driver.Speed = 6f;
        game.World.StepSeconds(3f, Step);
        Assert.True(rig.Gap < limit + TrailerTraffic.SettledDistance, $"towed, the coupling points drifted {rig.Gap} m apart");
        Assert.InRange(rig.TrailerBody.Velocity.Z, 5f, 7f);
        Assert.NotNull(rig.Trailer.ConfigurableJoint);
        Assert.True(rig.Trailer.ConfigurableJoint!.IsConnected);
    }

    [Fact]
    public void ATrailerTheJointCannotPullInEndsItsSettlingAfterTheTimeoutRatherThanStayingFrozen()
    {
        using var log = new LogCapture();
        // Along the joint's limited axis the limit is the starting gap itself, so nothing pulls it in.
        var rig = new TowedRig(new Vector3(0, 0, -0.5f));
        // The extra 0.2 s lets the timeout be reached and acted on before the check.
        game.World.StepSeconds(TrailerTraffic.SettleTimeout + 0.2f, Step);
        Assert.False(rig.Trailer.AfterJointCreate);
        Assert.True(log.Contains("ended its settling"));
        rig.Driver.Speed = 5f;
        game.World.StepSeconds(2f, Step);
        // The joint still tows after the timeout: a trailer left frozen would stay near zero here.
        Assert.InRange(rig.TrailerBody.Velocity.Z, 4f, 6f);
    }

    // Columns: truck throttle, truck brake, motor and brake flags, then the torque each wheel gets (N·m):
    // motor = throttle x 0.00001 x 2000, brake = max(0, brake - throttle) x 5000 x 0.1.
    [Theory]
    [InlineData(1f, 0f, true, true, 0.02f, 0f)]
    [InlineData(0.2f, 0.6f, true, true, 0.004f, 200f)]
    [InlineData(0.5f, 0.3f, true, true, 0.01f, 0f)]
    [InlineData(0f, 1f, true, true, 0f, 500f)]
    [InlineData(0.2f, 0.6f, false, true, 0f, 200f)]
    [InlineData(0.2f, 0.6f, true, false, 0.004f, 0f)]
    public void TheWheelsTakeTheirTorquesFromTheTrucksInputs(float throttle, float brake, bool motorOn, bool brakeOn, float motorTorque, float brakeTorque)
    {
        // The second row traced: the motor gets 0.2 x 0.00001 x 2000 = 0.004, the brake (0.6 -
        // 0.2) x 5000 x 0.1 = 200. In the third row the throttle exceeds the brake, so the
        // difference is held at zero. The last two rows show that each flag clears only its own
        // torque.
        var rig = new TowedRig();
        rig.Trailer.ApplyMotorTorque = motorOn;
        rig.Trailer.ApplyBrakeTorque = brakeOn;
        rig.Car.throttleInput = throttle;
        rig.Car.brakeInput = brake;
        game.World.StepFrames(3, Step);
        Assert.Equal(motorTorque, rig.Trailer.m_motorTorque, 1e-6f);
        Assert.Equal(brakeTorque, rig.Trailer.m_brakeTorque, 1e-3f);
        // The trailer's own fields could be right while the wheels were never told, so the
        // colliders are checked as well.
        Assert.All(rig.Trailer.Wheels, w =>
        {
            Assert.Equal(motorTorque, w.wheelCollider!.MotorTorque, 1e-6f);
            Assert.Equal(brakeTorque, w.wheelCollider.BrakeTorque, 1e-3f);
        });
    }

    // Columns: night, brake input, then the brake light's (2 when lit, a fifth of it at night) and the headlight's intensities.
    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 0f, 0.4f, 1.5f)]
    [InlineData(false, 0.3f, 2f, 0f)]
    [InlineData(true, 0.3f, 2f, 1.5f)]
    [InlineData(false, 0.25f, 0f, 0f)]
    public void BrakeLightsAndHeadlightsFollowTheNightAndTheBrake(bool night, float brake, float brakeLight, float headlight)
    {
        // The rows with 0.25 and 0.3 bracket the brake input that counts as braking: the first
        // leaves the lamp dark, the second lights it fully. At night without braking it shows 2 /
        // 5 = 0.4.
        var rig = new TowedRig();
        rig.Car.isNight = night;
        rig.Car.brakeInput = brake;
        game.World.StepFrames(5, Step);
        Assert.Equal(brakeLight, rig.LightOf(CarLightType.Brake).Intensity, 1e-4f);
        Assert.Equal(headlight, rig.LightOf(CarLightType.Headlight).Intensity, 1e-4f);
        var lamp = rig.LightOf(CarLightType.Brake);
        // The lens glows in the lamp's colour scaled by its present intensity, so it dims and goes
        // black along with the lamp.
        Assert.Equal(lamp.Color * brakeLight, rig.Lens.Material.GetColor("_EmissionColor"));
        // The rig's flare intensity is 0.5, so a lamp at 0.4 gives a flare of 0.2.
        Assert.Equal(brakeLight * 0.5f, lamp.GetComponent<LensFlare>()!.Brightness, 1e-4f);
    }

    [Theory]
    [InlineData("left", true, false)]
    [InlineData("right", false, true)]
    [InlineData("crashed", true, true)]
    [InlineData("none", false, false)]
    public void BlinkersBlinkOnAOneSecondCycleOnForItsFirstHalf(string cause, bool left, bool right)
    {
        var rig = new TowedRig();
        // At most one flag is set for each row, and for "none" all three stay false.
        rig.Car.willTurnLeft = cause == "left";
        rig.Car.willTurnRight = cause == "right";
        rig.Car.crashed = cause == "crashed";
        // At 60 frames a second a one-second cycle is 60 frames, 30 of them lit, and the 240
        // frames below make four cycles.
        const float frame = 1f / 60f;
        var onFrames = new List<int>();
        for (int i = 0; i < 240; i++)
        {
            game.World.Step(frame);
            bool leftLit = rig.LightOf(CarLightType.Indicator_L).Intensity > 0f;
            bool rightLit = rig.LightOf(CarLightType.Indicator_R).Intensity > 0f;
            if (leftLit || rightLit) onFrames.Add(i);
            Assert.False(leftLit && !left);
            Assert.False(rightLit && !right);
            // With the truck crashed both sides have to blink in step, not merely both blink.
            if (left && right) Assert.Equal(leftLit, rightLit);
        }
        if (!left && !right)
        {
            Assert.Empty(onFrames);
            return;
        }
        // Four seconds: four runs of half a second lit, starting a second apart.
        var runStarts = onFrames.Where((f, i) => i == 0 || onFrames[i - 1] != f - 1).ToList();
        Assert.Equal(4, runStarts.Count);
        // Allows one frame of rounding at each of the four runs, as 1/60 s has no exact float
        // value.
        Assert.InRange(onFrames.Count, 4 * 30 - 4, 4 * 30 + 4);
        for (int i = 1; i < runStarts.Count; i++) Assert.InRange(runStarts[i] - runStarts[i - 1], 59, 61);
    }

    [Fact]
    public void LampsWithoutALightAndWheelsWithoutAColliderOrVisualAreSkipped()
    {
        var rig = new TowedRig();
        // Placed first, so a loop that stopped or failed at the lamp without a light would leave
        // the real lamps dark.
        rig.Trailer.lights = [new TrafficCarLight { type = CarLightType.Headlight }, .. rig.Trailer.lights];
        var real = rig.Trailer.Wheels[0];
        // The two incomplete wheels borrow the real wheel's parts and stand before it, so the real
        // one must still be handled after them.
        rig.Trailer.Wheels.Insert(0, new TrailerTraffic.Wheel(null, real.wheelVisual));
        rig.Trailer.Wheels.Insert(0, new TrailerTraffic.Wheel(real.wheelCollider, null));
        rig.Car.isNight = true;
        rig.Car.brakeInput = 1f;
        game.World.StepFrames(5, Step);
        Assert.Equal(1.5f, rig.LightOf(CarLightType.Headlight).Intensity, 1e-4f);
        Assert.Equal(rig.Trailer.m_brakeTorque, real.wheelCollider!.BrakeTorque);
        real.wheelCollider.GetWorldPose(out var pose, out _);
        // The visual must sit exactly where the collider reports the wheel, even though an
        // incomplete wheel shares it.
        Assert.Equal(0f, Vector3.Distance(pose, real.wheelVisual!.Position), 1e-4f);
    }

    [Fact]
    public void ALightMovesTowardsItsTargetBySmoothnessAndGoesOutBelowAThreshold()
    {
        var rig = new TowedRig();
        var definition = rig.Trailer.lights.First(l => l.type == CarLightType.Headlight);
        definition.smoothness = 5f;
        rig.Car.isNight = true;
        game.World.Step(Step);
        // 0.02 s x 5 = a tenth of the way to 1.5.
        Assert.Equal(0.15f, definition.light!.Intensity, 1e-4f);
        game.World.StepSeconds(3f, Step);
        // Each step leaves nine tenths of the remaining distance, so after 150 steps what is left
        // is far below the tolerance.
        Assert.Equal(1.5f, definition.light.Intensity, 0.01f);
        rig.Car.isNight = false;
        game.World.StepSeconds(3f, Step);
        // The comparison is exact on purpose. Fading by a tenth a step would still leave a trace
        // after 150 steps, so only the cut to zero below the threshold can pass.
        Assert.Equal(0f, definition.light.Intensity);
    }

    [Fact]
    public void ADimTailLightComesOnThoughItsFirstStepsLieBelowTheThreshold()
    {
        var rig = new TowedRig();
        var brake = rig.Trailer.lights.First(l => l.type == CarLightType.Brake);
        brake.smoothness = 10f;
        brake.intensity = 1f;
        rig.Car.isNight = true;
        // The target is a fifth of 1, and the first step covers 10 / 60 of it, about 0.03. If the
        // cut-off also applied to a rising light, it would be put out again each frame and never
        // come on.
        game.World.StepSeconds(2f, 1f / 60f);
        Assert.Equal(TrailerTraffic.NightTailShare, brake.light!.Intensity, 0.01f);
    }

    [Fact]
    public void Beyond70MetresFromTheCameraWheelsAndLightsRestAndWithinThemTheyUpdateAgain()
    {
        var rig = new TowedRig();
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        rig.Car.isNight = true;
        // The camera is placed relative to the trailer, so the offset is the distance itself: 60 m
        // is inside the limit, 80 m outside and 65 m inside again.
        camera.Transform.Position = rig.TrailerObject.Transform.Position + new Vector3(0, 0, 60);
        game.World.StepFrames(10, Step);
        Assert.True(rig.Trailer.lightEnabled && rig.Trailer.wheelEnabled);
        Assert.Equal(1.5f, rig.LightOf(CarLightType.Headlight).Intensity, 1e-4f);

        camera.Transform.Position = rig.TrailerObject.Transform.Position + new Vector3(0, 0, 80);
        game.World.Step(Step);
        Assert.False(rig.Trailer.lightEnabled || rig.Trailer.wheelEnabled);
        // A lamp must be put out when updates stop, as otherwise it would keep its last intensity
        // while at rest.
        Assert.Equal(0f, rig.LightOf(CarLightType.Headlight).Intensity);
        Assert.Equal(0f, rig.LightOf(CarLightType.Headlight).GetComponent<LensFlare>()!.Brightness);
        var visual = rig.Trailer.Wheels[0].wheelVisual!;
        // The visual rides on the trailer: it keeps its pose on it, turning no further.
        var kept = (visual.LocalPosition, visual.LocalRotation);
        // The camera stays put and the trailer drives towards it: about 5 m in a second, so the
        // distance falls from 80 m to 75 m and remains beyond the limit.
        rig.Driver.Speed = 5f;
        game.World.StepSeconds(1f, Step);
        Assert.Equal(kept, (visual.LocalPosition, visual.LocalRotation));

        // Measured from where the trailer is now. A single step has to bring wheels and lamps
        // back.
        camera.Transform.Position = rig.TrailerObject.Transform.Position + new Vector3(0, 0, 65);
        game.World.Step(Step);
        Assert.True(rig.Trailer.lightEnabled && rig.Trailer.wheelEnabled);
        rig.Trailer.Wheels[0].wheelCollider!.GetWorldPose(out var pose, out _);
        Assert.Equal(0f, Vector3.Distance(pose, visual.Position), 1e-4f);
        Assert.Equal(1.5f, rig.LightOf(CarLightType.Headlight).Intensity, 1e-4f);
    }

    [Fact]
    public void WithoutACameraTheOptimizationChangesNothingAndSwitchedOffItKeepsBothOn()
    {
        var rig = new TowedRig();
        rig.Car.isNight = true;
        game.World.StepFrames(5, Step);
        Assert.True(rig.Trailer.lightEnabled && rig.Trailer.wheelEnabled);
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 500);
        // The camera is some 500 m off, so only the switched-off optimization can keep both
        // enabled.
        rig.Trailer.optimization = false;
        game.World.StepFrames(5, Step);
        Assert.True(rig.Trailer.lightEnabled && rig.Trailer.wheelEnabled);
        Assert.Equal(1.5f, rig.LightOf(CarLightType.Headlight).Intensity, 1e-4f);
    }

    [Fact]
    public void ATrailerWhoseTruckIsGoneLetsGoDrivesNothingHoldsItselfAndGoesDark()
    {
        var rig = new TowedRig();
        rig.Car.isNight = true;
        rig.Car.throttleInput = 1f;
        rig.Driver.Speed = 8f;
        game.World.StepSeconds(3f, Step);
        Assert.InRange(rig.TrailerBody.Velocity.Z, 7f, 9f);
        Assert.True(rig.LightOf(CarLightType.Headlight).Intensity > 0f);
        // Kept here because the trailer drops its own reference when it lets go, and the joint's
        // destruction is checked afterwards.
        var joint = rig.Trailer.ConfigurableJoint!;

        EngineObject.Destroy(rig.Truck);
        game.World.StepFrames(2, Step);
        Assert.Null(rig.Trailer.ConfigurableJoint);
        Assert.True(joint.Destroyed);
        Assert.False(rig.Trailer.AfterJointCreate);
        Assert.True(rig.Trailer.IsLeft);
        Assert.Equal(0f, rig.Trailer.m_motorTorque);
        // The throttle was full and the brake untouched, so these torques cannot come from the
        // truck's last inputs; they are the trailer's own.
        Assert.Equal(rig.Trailer.ownBrakeTorque, rig.Trailer.m_brakeTorque);
        Assert.All(rig.Trailer.Wheels, w => Assert.Equal(rig.Trailer.ownBrakeTorque, w.wheelCollider!.BrakeTorque));
        Assert.All(rig.Trailer.lights, l => Assert.Equal(0f, l.light!.Intensity));

        game.World.StepSeconds(6f, Step);
        Assert.InRange(rig.TrailerBody.Velocity.Length(), 0f, 0.1f);
        float stopped = rig.TrailerBody.Position.Z;
        game.World.StepSeconds(3f, Step);
        // The brakes have to hold it as well as stop it: at most 5 cm of creep in three seconds.
        Assert.Equal(stopped, rig.TrailerBody.Position.Z, 0.05f);
    }

    [Fact]
    public void AJointThatBreaksLeavesTheTrailerOnItsOwnBrakes()
    {
        var rig = new TowedRig(connect: false);
        // Has to be set before ConnectTrailer, which builds the joint. The with expression changes
        // this one value and keeps the rest of the settings.
        rig.Trailer.JointConfig = rig.Trailer.JointConfig with { BrakeForce = 1000f };
        rig.Towing.ConnectTrailer(rig.Trailer);
        rig.Car.throttleInput = 1f;
        // The truck goes from rest to 8 m/s in one step, and being kinematic it does not yield to
        // the 10000 kg trailer, so the load falls on the joint.
        rig.Driver.Speed = 8f;
        game.World.StepSeconds(1f, Step);
        Assert.True(rig.Trailer.IsLeft);
        Assert.Null(rig.Trailer.ConfigurableJoint);
        Assert.Equal(rig.Trailer.ownBrakeTorque, rig.Trailer.m_brakeTorque);
    }

    [Fact]
    public void ConnectingWithoutTheTrucksConnectorDoesNothing()
    {
        var rig = new TowedRig(connect: false);
        rig.Towing.connector = null;
        rig.Towing.ConnectTrailer(rig.Trailer);
        game.World.StepFrames(3, Step);
        Assert.Null(rig.Trailer.ConfigurableJoint);
        // The refusal comes before any link is made, so the trailer does not even know the truck.
        Assert.Null(rig.Trailer.carController);
    }

    [Fact]
    public void ATrailerThatCannotHangOnTheTruckTakesNothingFromItAndHoldsItself()
    {
        using var log = new LogCapture();
        var rig = new TowedRig(connect: false);
        // Without a coupling point no joint can be made. Gap would throw here, so this test does
        // not read it.
        rig.Trailer.TrailerConnectorPosition = null;
        rig.Car.throttleInput = 1f;
        rig.Towing.ConnectTrailer(rig.Trailer);
        game.World.StepFrames(3, Step);
        // The quoted name is the one TowedRig gives its truck, so renaming it there breaks this
        // check.
        Assert.True(log.Contains("cannot hang on 'traffic truck'"));
        Assert.Null(rig.Trailer.ConfigurableJoint);
        Assert.Equal(0f, rig.Trailer.m_motorTorque);
        Assert.Equal(rig.Trailer.ownBrakeTorque, rig.Trailer.m_brakeTorque);
    }

    [Fact]
    public void AShiftOfTheOriginMovesTheTowedTrailerWithItsTruckAndTheJointHolds()
    {
        var manager = new GameObject("origin").AddComponent<OriginShiftManager>();
        var rig = new TowedRig();
        // The trailer registers itself with the manager, but the rig's truck has no listener of
        // its own. Without this one it would stay behind and tear at the joint.
        manager.Register(new BodyShift(rig.TruckBody));
        rig.Driver.Speed = 10f;
        game.World.StepSeconds(2f, Step);
        Assert.True(rig.Gap < TrailerTraffic.SettledDistance);
        var before = rig.TrailerBody.Position;
        var delta = new Vector3(800, 0, -600);
        manager.ShiftOrigin(manager.currentOffset + delta);
        game.World.Step(Step);
        Assert.Equal(before.X - delta.X, rig.TrailerBody.Position.X, 0.1f);
        // The step after the shift adds 10 x 0.02 = 0.2 m of driving along z, which is more than
        // the tolerance and so has to be counted.
        Assert.Equal(before.Z - delta.Z + 10f * Step, rig.TrailerBody.Position.Z, 0.1f);
        game.World.StepSeconds(1f, Step);
        Assert.True(rig.Gap < TrailerTraffic.SettledDistance, $"after the shift the coupling points are {rig.Gap} m apart");
        Assert.InRange(rig.TrailerBody.Velocity.Z, 9f, 11f);
    }

    /// <summary>Stands in for the traffic truck's own origin listener.</summary>
    private sealed class BodyShift(Rigidbody body) : IOriginShift
    {
        /// <summary>
        /// Subtracted because positions are relative to the origin: when the origin moves forward
        /// by delta, a body that stays in place has a local position smaller by delta.
        /// </summary>
        public void ApplyOriginShift(Vector3 delta) => body.Position -= delta;
    }
}
