/*
 * Plays offline mode through the real start-up path: the constructor boots the game, selects a box
 * trailer, starts the mode and waits until truck and trailer are bound. A CouplingDriver then
 * supplies the input, and the helpers StartEngine, Drive, Stop and Steer set its properties and
 * step the world so that the simulation reads them. The tests cover coupling by hand, the cargo of
 * a job with the player's own trailer, and a long tow on a highway. Every wait counts simulated
 * time, not wall-clock time.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Game.Content.Map;
using Game.Core;
using Game.Devtools;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Xunit.Abstractions;

namespace Game.Tests.Trailers;

/// <summary>
/// Offline play on the map with a trailer selected: the trailer spawns in the default spawn point's trailer slot, the
/// scripted player pulls away, backs the truck under it and couples it with the trailer key, then tows it along a
/// highway with bends.
/// </summary>
public sealed class OfflineCouplingTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly LogCapture log = new();
    private readonly GameTestWorld game = new();
    private readonly ITestOutputHelper output;
    private readonly CouplingDriver driver;

    /// <summary>
    /// The order matters: the trailer has to be selected before the mode starts, because the wait
    /// below needs both a player truck and a player trailer. The controller must be initialized
    /// too, or the tests would drive a truck that is not bound yet.
    /// </summary>
    public OfflineCouplingTests(ITestOutputHelper output)
    {
        this.output = output;
        game.Boot();
        game.World.Step();
        Assert.True(TrailerStart.SelectTrailer(TestTrailers.Box));
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        game.StepUntil(() => Manager?.playerVehicle is not null && Manager.playerTrailer is not null
            && VehiclePlayerController.Instance is { IsInitialized: true }, "the truck and the trailer bound");
        var go = new GameObject("scripted driver");
        // Keeps the driver's object alive if a scene is unloaded during a test.
        EngineObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<CouplingDriver>();
    }

    public void Dispose()
    {
        // The log capture is created before the world and disposed after it, so it also spans the
        // world's teardown.
        game.Dispose();
        log.Dispose();
    }

    private static GameplayTruckManager? Manager => GameplayTruckManager.local;

    private void StepSeconds(float seconds) => game.World.StepSeconds(seconds, Frame);

    [Fact]
    public void TheTrailerSpawnsInTheSlotBehindTheTruckAndTheTruckBacksUnderItAndCouplesWithTheKey()
    {
        var truck = Manager!.playerVehicle!;
        var trailer = Manager.playerTrailer!.GetComponent<TrailerInstance>()!;
        var slot = TruckSpawnerManager.currentTruckSpawner!.GetDefaultSpawnPoint()!.trailer!;
        StepSeconds(2f);
        // Only the ground distance counts; the height may differ from the slot's once the trailer
        // has settled for two seconds.
        Assert.True(new Vector2(trailer.Transform.Position.X - slot.Position.X, trailer.Transform.Position.Z - slot.Position.Z).Length() < 0.5f,
            $"the trailer stands in its slot: {trailer.Transform.Position} against {slot.Position}");
        Assert.True(trailer.trailerSettings!.ownerIndicator!.ActiveSelf, "the owner's marker shows");
        var vc = truck.vehicleController!;
        var hitch = truck.truckSettings!.trailerHitchModule!.Module;

        StartEngine();
        // Eight metres takes the hitch out of reach of the trailer, which the null check below
        // confirms. Backing up therefore has to find the trailer anew.
        Drive(gear: 1, until: () => Vector3.Distance(hitch.HitchPosition, trailer.trailerModule!.Module.CouplingPosition) > 8f, "pulled away");
        Stop();
        Assert.Null(hitch.FindTrailerInRange());

        // Less throttle than the default, because the drive must end while the trailer is in
        // range; the truck still rolls on until Stop brakes it.
        Drive(gear: -1, until: () => hitch.FindTrailerInRange() is not null, "backed under the trailer", throttle: 0.35f);
        Stop();
        // CouplingDriver clears the flag on its first read, so the half second of about 30 frames
        // sees a single key press.
        driver.PressTrailerKey = true;
        StepSeconds(0.5f);

        Assert.Same(trailer.vehicleController, hitch.AttachedVehicle);
        var network = truck.GetComponent<VehicleTrailerNetwork>()!;
        // The network id is set in offline play as well, so code that reads it sees the same
        // coupling as the physics module.
        Assert.Equal(trailer.ObjectId, network.AttachedTrailerNetId.Value);
        Assert.False(trailer.trailerSettings.ownerIndicator.ActiveSelf, "the marker hides while coupled");
        // Gives the joint time to pull tight before the gap is held to 5 mm.
        StepSeconds(1f);
        Assert.True(TestTrailers.Gap(vc, trailer.vehicleController!) < 0.005f, $"the hitch is closed: {TestTrailers.Gap(vc, trailer.vehicleController!) * 1000f:F1} mm");
        Assert.True(GameplayTruckData.trailerWasAttached);
    }

    [Fact]
    public void AnOwnTrailerJobShowsItsCargoOnTheTrailerAndSavesTheTrailersRecordAndCargoDamage()
    {
        var trailer = Manager!.playerTrailer!.GetComponent<TrailerInstance>()!;
        var carga = trailer.GetComponent<Carga>()!;
        var jobs = ServiceLocator.Get<LogisticJobManager>();
        // The job names the player's own trailer and is already loaded and under way, so updating
        // the freight should put its cargo on the trailer without a trip to a loading point.
        jobs.currentJob = new FreteJobData
        {
            freteScriptableId = LogisticsData.Instance!.FreteList[0].freteKey,
            mass = 12_000,
            isReboque = true,
            reboqueType = ReboqueType.ReboquePlayer,
            jobState = FreteJobState.Transportando,
            cargaState = CargaState.Carregado,
        };

        GameplayFreteManager.Local!.UpdatePlayerFrete();
        StepSeconds(0.3f);
        Assert.Equal(12_000, carga.cargaData.Value.cargaMass);

        // The second value is the damage that has to turn up in the saved job below; the first is
        // a different number, so a mix-up of the two would show.
        carga.cargaHealth.LoadState(80f, 0.2f);
        GameplayFreteManager.Local.SaveGameplayData();
        Assert.Equal(0.2f, jobs.currentJob.gameplayData.cargoDamage, 3);
        // Compared by reference: the job has to hold the trailer's inventory record itself, and
        // the save the job itself, not equal copies.
        Assert.Same(trailer.trailerInventoryData, jobs.currentJob.reboqueData);
        Assert.Same(jobs.currentJob, GameDataContent.gameData.freteJob);
    }

    [Fact]
    public void ACoupledRigTowsTwoKilometresOfTheBandeirantesWithItsHitchClosedAndUpright()
    {
        var map = EngineObject.FindObjectOfType<MapRoot>()!.map!;
        var road = map.Road("sp348");
        float s = 150f;
        var lane = road.Profile.ForwardLanes[0];
        // RightAt scaled by the lane's offset moves the point from the road's centre line into the
        // first forward lane.
        var start = road.Curve.PositionAt(s) + road.Curve.RightAt(s) * lane;
        // The height comes from the map surface plus 10 cm, so the truck drops gently onto the
        // road instead of starting inside it.
        start.Y = map.Surface.At(start.X, start.Z).Height + 0.1f;
        var previous = Manager!.playerVehicle!;
        var item = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        Manager.RequestSpawnTruck(new TruckSpawnData
        {
            position = start, rotation = QuaternionEx.LookRotation(road.Curve.GroundDirectionAt(s)),
            prefabId = item.scriptableObjectKey, inventoryKey = item.saveKey,
        });
        // The old truck may still be set for some frames after the request, so the wait asks for a
        // different truck and for a controller bound to that one.
        game.StepUntil(() => Manager.playerVehicle is { } t && t != previous && VehiclePlayerController.Instance is { IsInitialized: true } c && c.Vehicle == t.vehicleController, "the truck on the highway");
        var truck = Manager.playerVehicle!;
        var trailer = Manager.playerTrailer!.GetComponent<TrailerInstance>()!;
        StepSeconds(1f);
        // Couples by code instead of the key; the trailer is first pulled to the truck, hence the
        // wait for Attached.
        GameplayTruckSimulator.AttachTrailer(truck.GameObject, trailer.GameObject);
        var vc = truck.vehicleController!;
        var towed = trailer.vehicleController!;
        game.StepUntil(() => truck.truckSettings!.trailerHitchModule!.Module.Attached, "the trailer pulled onto the hitch and coupled");
        StepSeconds(2f);

        StartEngine();
        driver.Gear = 1;
        StepSeconds(Frame);
        // The gear request lasts one frame; afterwards NoGearRequest leaves the choice of gear to
        // the transmission.
        driver.Gear = Transmission.NoGearRequest;
        float worstGap = 0f, driven = 0f;
        // The road is map data, in absolute terms; the drive crosses shifts of the floating origin.
        var last = OriginShiftManager.AbsoluteOf(vc.Transform.Position);
        const float Stretch = 2000f;
        float sStart = s;
        var shifts = 0;
        // Counts origin shifts so that the end of the test can prove the drive crossed at least
        // one; without a shift it would not test the conversions between absolute and local
        // positions.
        OriginShiftManager.Instance!.OnOriginShifted += _ => shifts++;
        while (s < sStart + Stretch)
        {
            // Twelve frames, or 0.2 s of driving, pass between two rounds of the checks below,
            // while steering and throttle are renewed each frame.
            for (int i = 0; i < 12; i++)
            {
                // The last result is the start of the next search, so s follows the truck along
                // the curve. At 15 m/s a frame covers 0.25 m, well within the search window.
                s = NearestAlong(road.Curve, OriginShiftManager.AbsoluteOf(vc.Transform.Position), s);
                // The aiming point moves out with speed: 18 m ahead at a standstill, 33 m at 15
                // m/s. A nearer point at speed would make the steering swing.
                float ahead = s + 18f + vc.Speed;
                Steer(vc, OriginShiftManager.LocalOf(road.Curve.PositionAt(ahead) + road.Curve.RightAt(ahead) * lane));
                driver.ThrottleAmount = vc.Speed < 15f ? 1f : 0f;
                StepSeconds(Frame);
                worstGap = MathF.Max(worstGap, TestTrailers.Gap(vc, towed));
            }
            var p = OriginShiftManager.AbsoluteOf(vc.Transform.Position);
            driven += Vector3.Distance(last, p);
            last = p;
            Assert.True(TestTrailers.Gap(vc, towed) < 0.005f, $"the hitch opens at {s:F0} m: {TestTrailers.Gap(vc, towed) * 1000f:F1} mm");
            Assert.True(Vector3.Dot(vc.Transform.Up, Vector3.UnitY) > 0.95f && Vector3.Dot(towed.Transform.Up, Vector3.UnitY) > 0.95f, $"the rig tips at {s:F0} m");
            var towedAt = OriginShiftManager.AbsoluteOf(towed.Transform.Position);
            var surface = map.Surface.At(towedAt.X, towedAt.Z);
            // Looks up the surface under the trailer, not the truck, because the trailer cuts the
            // inside of a bend.
            Assert.True(surface.Kind is MapSurfaceKind.Road or MapSurfaceKind.Junction, $"the trailer leaves the road at {s:F0} m");
            // Stops the loop if the rig gets stuck, since s would then never reach the end of the
            // stretch.
            Assert.True(game.World.Time.Time < 600, "the drive takes too long");
        }
        output.WriteLine($"drove {driven:F0} m, widest hitch gap {worstGap * 1000f:F2} mm");
        // The distance is summed from the positions every 0.2 s and must exceed 1940 m, so a jump
        // of s along the curve cannot pass for driving.
        Assert.True(driven > Stretch * 0.97f);
        Assert.True(shifts >= 1, "the drive crossed no shift of the origin");
        Assert.Same(towed, truck.truckSettings!.trailerHitchModule!.Module.AttachedVehicle);
    }

    /// <summary>
    /// The handbrake is applied for the first frame only; the following 1.5 s let the engine start
    /// before a gear is requested.
    /// </summary>
    private void StartEngine()
    {
        driver.StartEngine = true;
        driver.HandbrakeAmount = 1f;
        StepSeconds(Frame);
        driver.HandbrakeAmount = 0f;
        StepSeconds(1.5f);
    }

    /// <summary>Drives straight in <paramref name="gear"/> until the condition holds.</summary>
    private void Drive(int gear, Func<bool> until, string what, float throttle = 0.5f)
    {
        // Requests the gear for one frame, then clears the request so that it is not repeated on
        // later frames.
        driver.Gear = gear;
        StepSeconds(Frame);
        driver.Gear = Transmission.NoGearRequest;
        var vc = Manager!.playerVehicle!.vehicleController!;
        float deadline = (float)game.World.Time.Time + 30f;
        while (!until())
        {
            // Throttle is cut at 2 m/s and returns below it, which holds a crawl without braking.
            driver.ThrottleAmount = vc.Speed < 2f ? throttle : 0f;
            driver.SteerAmount = 0f;
            StepSeconds(Frame);
            Assert.True(game.World.Time.Time < deadline, $"not {what} in 30 s");
        }
        driver.ThrottleAmount = 0f;
    }

    private void Stop()
    {
        driver.BrakeAmount = 1f;
        StepSeconds(1f);
        driver.BrakeAmount = 0f;
    }

    /// <summary>
    /// Turns the signed ground angle to the target into steering: 7.5 degrees gives half lock, 15
    /// or more gives full lock. The target must be in local coordinates, like the vehicle's
    /// position.
    /// </summary>
    private void Steer(VehicleController vehicle, Vector3 target)
    {
        var forward = RoadCurve.Flat(vehicle.Transform.Forward);
        var to = RoadCurve.Flat(target - vehicle.Transform.Position);
        float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
        driver.SteerAmount = Math.Clamp(angle / 15f, -1f, 1f);
    }

    /// <summary>
    /// Samples the curve every half metre from 10 m behind the last position to 30 m ahead and
    /// keeps the closest. The narrow window costs little and cannot jump to a distant part of the
    /// road that passes nearby.
    /// </summary>
    private static float NearestAlong(RoadCurve curve, Vector3 p, float around)
    {
        float best = around, bestDistance = float.MaxValue;
        for (float d = around - 10f; d <= around + 30f; d += 0.5f)
        {
            float distance = RoadCurve.GroundDistance(curve.PositionAt(d), p);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }
}
