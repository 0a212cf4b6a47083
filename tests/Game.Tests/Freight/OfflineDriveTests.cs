/*
 * Runs offline truck scenarios against one booted map that the fixture shares between the tests,
 * so each test must leave a bound truck and the player's selected vehicle usable for whichever
 * test runs next. Tests usually take the bound truck, trigger a respawn, teleport, save, reload or
 * origin shift, step the world until the result shows, then check pose and records. Poses come in
 * two frames: transforms and spawn slots are local to the floating origin, while kept poses and
 * map data are absolute, so values are converted with OriginShiftManager before they are mixed.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles;
using Kits.VehiclePhysics.Drivetrain;

namespace Game.Tests.Freight;

/// <summary>The driving controller in offline play on the map: the spawn, the limbo repair, the fuel-station teleport and a drive.</summary>
public sealed class OfflineDriveTests(OfflineDriveFixture play) : IClassFixture<OfflineDriveFixture>
{
    private static GameplayTruckManager Manager => OfflineDriveFixture.Manager;
    private static GameplayTruckSimulator Controller => OfflineDriveFixture.Controller;

    /// <summary>
    /// Reads the poses the fixture captured at start-up, because by the time this test runs others
    /// may have moved or replaced the truck. The requested pose must equal the slot raised by 0.1
    /// m; the settled one has 0.3 m of sideways and 0.2 m of vertical tolerance for the suspension
    /// and the drop.
    /// </summary>
    [Fact]
    public void TheNewGamesTruckSpawnsAtTheDefaultSpawnPointATenthAboveTheGroundAndSettlesOnIt()
    {
        Assert.Equal(play.DefaultSlot + new Vector3(0f, 0.1f, 0f), play.FirstRequestedPose);
        Assert.True(play.Log.Contains("[GameplayTruckSimulator] OnLoadLocalGameplayScene - SpawnPoint Position: "));
        Assert.Equal(GameDataManager.StarterVehicleKey, play.Truck.vehicleScriptableObject!.vehicleSOKey);
        Assert.Same(VehicleInventoryManager.GetPlayerSelectedVehicle(), play.Truck.inventoryData);
        Assert.True(play.Truck.IsOwner);
        Assert.Same(play.Truck.vehicleController, VehiclePlayerController.Instance!.Vehicle);
        Assert.True(play.FirstSettledOnAllWheels);
        Assert.True(new Vector2(play.FirstSettledPose.X - play.DefaultSlot.X, play.FirstSettledPose.Z - play.DefaultSlot.Z).Length() < 0.3f);
        Assert.True(MathF.Abs(play.FirstSettledPose.Y - play.DefaultSlot.Y) < 0.2f, $"it rests at {play.FirstSettledPose.Y:F2}, the slot is at {play.DefaultSlot.Y:F2}");
    }

    [Fact]
    public void ATruckLiftedToEightyMetresIsRepairedWithinASecondAndTheNextCheckWaitsFive()
    {
        // Passing null for the previous truck accepts whichever truck is bound, so this returns
        // the current one once no spawn is pending and the player controller follows it.
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        play.StepSeconds(1f);
        // Waits out the grace left by an earlier repair; without this the lift could go unchecked
        // for longer than one check interval.
        play.WaitForLimboCadence();
        // The log is shared with the other tests, so an earlier request may already be in it. Only
        // a rise above this count proves a new one.
        int requests = play.Log.Count("RequestSpawnTruck - Solicitando spawn");
        var before = truck.Transform.Position;
        var lifted = before with { Y = 80f };
        truck.vehicleController!.Rigidbody!.Position = lifted;

        play.Game.StepUntil(() => play.Log.Count("RequestSpawnTruck - Solicitando spawn") > requests, "the repair request");
        // The repair re-arms the countdown with the long grace instead of the short check
        // interval. A value still above the grace less one interval shows that the longer wait has
        // begun; the 0.05 s covers frame rounding.
        Assert.True(Controller.timeFrame > GameplayTruckSimulator.LimboGrace - GameplayTruckSimulator.LimboCheckInterval - 0.05f,
            $"the repair came within a second of the lift ({Controller.timeFrame:F2} s left of the grace)");

        var repaired = play.WaitForNewTruck(truck, "the repaired truck");
        Assert.False(truck.IsAlive() && truck.IsSpawned, "the lost truck is gone");
        play.StepSeconds(2f);
        // The check may land before the lifted pose is recorded: then the truck goes back where it stood on the
        // ground, else to the spawn slot nearest the lifted pose.
        var slot = TruckSpawnerManager.currentTruckSpawner!.FindNearestTruckSpawner(lifted, "")!.vehicle!.Position;
        var stood = lifted with { Y = before.Y };
        var p = repaired.Transform.Position;
        // The sideways distance tells which of the two outcomes happened: less than 1 m from the
        // lift point means the truck was put back on its own spot, anything further means it must
        // stand on the slot.
        AssertStandsOn(repaired, Vector2.Distance(new(p.X, p.Z), new(stood.X, stood.Z)) < 1f ? stood : slot);
    }

    [Fact]
    public void TheFuelStationTeleportPutsTheTruckOnTheNearestGasStationSlot()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        // The kept pose is absolute but the spawner searches local positions, so it is converted
        // first. The station expected here is therefore the one nearest the kept pose.
        var from = OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition);
        var station = TruckSpawnerManager.currentTruckSpawner!.FindNearestTruckAndTrailerSpawner(from, MapSpawnSite.GasStationTag)!;
        Assert.Equal(MapSpawnSite.GasStationTag, station.spawnTag);

        Controller.TeleportToGasStation();
        // Long enough for the recorder to run several frames while the old truck is still about,
        // so a recorder that overwrote the requested pose would be caught by the next check.
        play.StepSeconds(0.2f);

        // While the request is out the recorded pose stays the requested one, whatever the old truck does.
        Assert.True(Vector3.Distance(OriginShiftManager.AbsoluteOf(station.vehicle!.Position), GameplayTruckData.lastTruckTransform.lastPosition) < 0.01f,
            "the kept pose is the slot's, absolute");
        var moved = play.WaitForNewTruck(truck, "the truck at the fuel station");
        play.StepSeconds(2f);
        AssertStandsOn(moved, station.vehicle.Position);
    }

    [Fact]
    public void AChangeOfVehicleBringsTheNewlySelectedTruckWhereTheOldOneStood()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        play.StepSeconds(1f);
        // Place and heading are copied out now, since the old truck is replaced by the change.
        var stood = truck.Transform.Position;
        var heading = truck.Transform.Forward;
        var other = VehicleInventoryManager.AddVehicleFromScriptable(Vehicles.TestTrucks.Entry(Vehicles.TestTrucks.Rigid));
        var previous = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        VehicleInventoryManager.SetPlayerSelectedVehicle(other.saveKey);
        // The selection belongs to the shared game, so it is put back even when an assertion
        // fails; otherwise later tests would meet the rigid truck instead of the starter.
        try
        {
            Controller.ChangeVehicle();

            var changed = play.WaitForNewTruck(truck, "the new truck");
            Assert.Equal(Vehicles.TestTrucks.Rigid, changed.vehicleScriptableObject!.vehicleSOKey);
            Assert.Same(other, changed.inventoryData);
            play.StepSeconds(1.5f);
            AssertStandsOn(changed, stood);
            // A dot product above 0.99 between unit directions allows roughly 8 degrees of
            // difference.
            Assert.True(Vector3.Dot(changed.Transform.Forward, heading) > 0.99f, "it faces the old truck's way");
        }
        finally
        {
            VehicleInventoryManager.SetPlayerSelectedVehicle(previous.saveKey);
            Controller.ChangeVehicle();
            // The argument is read after the change is requested but before the world steps, so
            // the wait is for a truck other than the one bound at that moment.
            play.WaitForNewTruck(Manager.playerVehicle!, "the first truck back");
        }
    }

    /// <summary>
    /// The cases straddle the 0.7 m reach: 0.65 m above the slot still finds the ground, 0.75 m
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.65f, true)]
    [InlineData(0.75f, false)]
    [InlineData(1.5f, false)]
    public void GroundCountsWithinSevenTenthsOfAMetreBelow(float above, bool grounded)
    {
        var slot = play.DefaultSlot;

        bool found = Controller.PositionIsGrounded(OriginShiftManager.LocalOf(slot) + Vector3.UnitY * above, out var ground);

        Assert.Equal(grounded, found);
        // On a hit the out value carries the ground's height, on a miss the height that was passed
        // in. For 0.3 m that is slot.Y, for 1.5 m it is slot.Y + 1.5. Comparing an absolute height
        // with a local one relies on the origin not having been shifted vertically.
        Assert.Equal(grounded ? slot.Y : slot.Y + above, ground.Y, 2);
    }

    [Fact]
    public void ANotifiedSaveWritesTheTrucksFuelIntoItsRecord()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        var fuel = truck.truckSettings!.fuelModule!.Module;
        // The module holds an amount and the record a fraction of capacity, so 30 % of any tank
        // must be saved as 0.3. No frame is stepped between this and the check, so the engine
        // burns nothing and the save has to write the record before it returns.
        fuel.Amount = fuel.Capacity * 0.3f;

        GameDataManager.SaveGame(true);

        Assert.Equal(0.3f, truck.inventoryData!.fuelAmount, 3);
        Assert.Same(truck.inventoryData, VehicleInventoryManager.GetPlayerSelectedVehicle());
    }

    [Fact]
    public void AnotherLoadOfTheMapBringsTheTruckBackWhereItWasLastSeen()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        play.StepSeconds(1f);
        // The pose is taken after a second of stepping, so the truck is at rest and the recorded
        // pose agrees with it. The comparison after the reload depends on that.
        var seen = truck.Transform.Position;

        PlayerClientGameplay.local!.LoadGameplayScene(GameplayTruckSimulator.GameplaySceneName);

        var back = play.WaitForNewTruck(truck, "the truck after the new load");
        Assert.True(play.Log.Contains("[GameplayTruckSimulator] OnLoadLocalGameplayScene - Reload Last Truck Position: "));
        Assert.False(truck.IsAlive() && truck.IsSpawned, "the old truck went with the old load");
        play.StepSeconds(1.5f);
        AssertStandsOn(back, seen);
    }

    [Fact]
    public void ARequestForAKeyTheCatalogueLacksIsRefusedAndThePlayerKeepsTheTruck()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");

        Manager.RequestSpawnTruck(new TruckSpawnData { position = truck.Transform.Position, rotation = Quaternion.Identity, prefabId = "NAO-EXISTE" });
        // The flag goes up as soon as the request is made, before the server has answered, and the
        // refusal is what lowers it again.
        Assert.True(Manager.spawningVehicle);
        play.Game.StepUntil(() => !Manager.spawningVehicle, "the refusal");

        // Gives a wrongly spawned truck time to appear before checking that the old one is still
        // bound and spawned.
        play.StepSeconds(1f);
        Assert.Same(truck, Manager.playerVehicle);
        Assert.True(truck.IsAlive() && truck.IsSpawned);
        Assert.True(play.Log.Contains("O servidor recusou o caminhão pedido"));
    }

    [Fact]
    public void ATruckThatNeverBindsStopsHoldingBackTheNextRequestAfterTheTimeOut()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        var item = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        // Taken just before the request, because the time-out below is measured from here.
        double asked = play.Game.World.Time.Time;
        Manager.RequestSpawnTruck(new TruckSpawnData { position = truck.Transform.Position, rotation = truck.Transform.Rotation, prefabId = item.scriptableObjectKey, inventoryKey = item.saveKey });
        // The server's new truck goes away before it could reach its owner, so nothing ever binds.
        var server = OfflineDriveFixture.Network.ServerManager;
        play.Game.StepUntil(() => server.Objects.Values.Any(o => o.GetComponent<TruckInstance>() is { } t && t != truck), "the new truck on the server");
        // Server objects include the player's present truck, so it is excluded by reference;
        // despawning it would remove the wrong one.
        server.Despawn(server.Objects.Values.First(o => o.GetComponent<TruckInstance>() is { } t && t != truck));

        // Counted after the first request was logged. The second request arrives while one is
        // pending and must be dropped without a log line, leaving the count unchanged.
        int requests = play.Log.Count("RequestSpawnTruck - Solicitando spawn");
        Manager.RequestSpawnTruck(new TruckSpawnData { prefabId = item.scriptableObjectKey });
        Assert.Equal(requests, play.Log.Count("RequestSpawnTruck - Solicitando spawn"));
        // Steps to 0.3 s before the time-out, however long the server took to spawn the truck. The
        // 0.6 s after that ends 0.3 s past it, so the two checks bracket the moment the flag
        // falls.
        play.StepSeconds((float)(asked + GameplayTruckManager.SpawnReplyTimeout - 0.3 - play.Game.World.Time.Time));
        Assert.True(Manager.spawningVehicle, "still waiting before the time-out");
        play.StepSeconds(0.6f);

        Assert.False(Manager.spawningVehicle);
        Assert.True(play.Log.Contains("Nenhum caminhão chegou em"));
        // Shows that requests are accepted again, and leaves a newly bound truck for the next
        // test.
        Controller.ChangeVehicle();
        play.WaitForNewTruck(truck, "the truck of the next request");
    }

    [Fact]
    public void AScriptedDriveAlongTheBandeirantesStaysOnTheRoadAndCountsFifteenMapMetresPerMetre()
    {
        var road = play.Map.Road("sp348");
        float s = 150f;
        var lane = road.Profile.ForwardLanes[0];
        // Shifts the centreline point sideways by the first forward lane's offset; the height then
        // comes from the surface, with the same 0.1 m clearance as a normal spawn.
        var start = road.Curve.PositionAt(s) + road.Curve.RightAt(s) * lane;
        start.Y = play.Map.Surface.At(start.X, start.Z).Height + 0.1f;
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        var item = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        float before = Controller.drivenDistance.Total;
        Manager.RequestSpawnTruck(new TruckSpawnData
        {
            position = start, rotation = QuaternionEx.LookRotation(road.Curve.GroundDirectionAt(s)),
            prefabId = item.scriptableObjectKey, inventoryKey = item.saveKey,
        });
        truck = play.WaitForNewTruck(truck, "the truck on the highway");
        play.StepSeconds(1f);
        // A respawn is no travel. At 15 map metres per metre this bound permits about one real
        // metre of settling, whereas counting the jump itself would far exceed it.
        Assert.True(Controller.drivenDistance.Total - before < 15f, $"the jump onto the highway counted {Controller.drivenDistance.Total - before:F0} map metres");

        var driver = play.Driver;
        driver.StartEngine = true;
        // The handbrake is applied for a single frame and then released, and the engine gets 1.5 s
        // before a gear is asked for.
        driver.HandbrakeAmount = 1f;
        play.StepSeconds(OfflineDriveFixture.Frame);
        driver.HandbrakeAmount = 0f;
        play.StepSeconds(1.5f);
        driver.Gear = 1;
        play.StepSeconds(OfflineDriveFixture.Frame);
        // The gear request stands for one frame only and is then withdrawn, so the transmission is
        // not asked for first gear throughout the drive.
        driver.Gear = Transmission.NoGearRequest;

        var vehicle = truck.vehicleController!;
        var jobs = ServiceLocator.Get<LogisticJobManager>();
        var job = new FreteJobData { freteScriptableId = "frete-teste", isReboque = false, jobState = FreteJobState.Transportando };
        // The local variable keeps the job reachable after the manager is given a blank one, so
        // its totals can still be checked at the end.
        jobs.currentJob = job;
        float counted = Controller.drivenDistance.Total;
        float driven = 0f;
        // The road is map data, absolute; the drive crosses a shift of the floating origin, which is no distance.
        var last = OriginShiftManager.AbsoluteOf(truck.Transform.Position);
        var origin = OriginShiftManager.Instance!;
        var shifts = 0;
        origin.OnOriginShifted += _ => shifts++;
        float sStart = s;
        const float Stretch = 1200f;
        while (s < sStart + Stretch)
        {
            // Steering is renewed every frame, but the checks run every 12 frames, which is 0.2 s.
            // At 16 m/s that adds straight pieces of about 3.2 m to the driven distance, short
            // enough to follow the bends closely.
            for (int i = 0; i < 12; i++)
            {
                s = NearestAlong(road.Curve, OriginShiftManager.AbsoluteOf(truck.Transform.Position), s);
                // Aims at a point on the lane 18 m ahead plus one metre for each m/s: 18 m at
                // standstill, 34 m at 16 m/s. The longer reach at speed keeps the steering calm.
                // The road point is absolute and is made local to match the vehicle.
                Steer(driver, vehicle, OriginShiftManager.LocalOf(road.Curve.PositionAt(s + 18f + vehicle.Speed) + road.Curve.RightAt(s + 18f + vehicle.Speed) * lane));
                driver.ThrottleAmount = vehicle.Speed < 16f ? 1f : 0f;
                play.StepSeconds(OfflineDriveFixture.Frame);
            }
            var p = OriginShiftManager.AbsoluteOf(truck.Transform.Position);
            // The origin has to follow the truck. The 30 m allows for travel between crossing the
            // threshold and the shift being carried out.
            Assert.True(truck.Transform.Position.Length() <= origin.shiftThreshold + 30f, $"the truck is {truck.Transform.Position.Length():F0} m from the local zero point");
            driven += Vector3.Distance(last, p);
            last = p;
            var surface = play.Map.Surface.At(p.X, p.Z);
            Assert.True(surface.Kind is MapSurfaceKind.Road or MapSurfaceKind.Junction, $"off the road at {s:F0} m: {surface.Kind} at {p}");
            Assert.True(MathF.Abs(p.Y - surface.Height) < 0.6f, $"at {s:F0} m the truck is at {p.Y:F2}, the road at {surface.Height:F2}");
            Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.95f, $"it tips at {s:F0} m");
            Assert.True(play.Game.World.Time.Time < 400, "the drive takes too long");
        }
        driver.ThrottleAmount = 0f;
        driver.BrakeAmount = 1f;
        play.StepSeconds(0.5f);
        driver.BrakeAmount = 0f;
        // Adds the last piece, rolled while braking, which the controller's counter has also seen.
        driven += Vector3.Distance(last, OriginShiftManager.AbsoluteOf(truck.Transform.Position));

        // Clears the job from the shared manager so that later tests do not drive with it.
        jobs.currentJob = new FreteJobData();

        float reported = Controller.drivenDistance.Total - counted;
        // For 1200 m driven about 18000 map metres are expected, give or take 360. The band
        // absorbs the difference between summing every 0.2 s and the controller's own sampling.
        Assert.True(MathF.Abs(reported - 15f * driven) < 0.02f * 15f * driven, $"reported {reported:F0} map metres for {driven:F0} m driven");
        Assert.True(MathF.Abs(job.gameplayData.distanceTraveled - reported) < 0.01f * reported, $"the job holds {job.gameplayData.distanceTraveled:F0} of {reported:F0}");
        Assert.True(Vector3.Distance(job.gameplayData.lastPosition, OriginShiftManager.AbsoluteOf(truck.Transform.Position)) < 5f, "the job keeps the truck's last pose, absolute");
        Assert.True(driven > Stretch * 0.97f);
        Assert.True(shifts >= 1, "the drive crossed no shift of the origin");
    }

    [Fact]
    public void AShiftOfTheOriginCarriesTheGpsRouteTheWayIntoAYardAndTheWorldMapPlaceWithTheMap()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        var gps = Game.Freight.Gps.GpsSystem.Instance!;
        // Picks a living company with both a yard and a trigger, as the route needs a way in as
        // well as a destination.
        var company = ServiceLocator.Get<EmpresasManager>().empresas.Values.First(e => e.IsAlive() && e.Yard is not null && e.empresaTrigger is not null);
        var gate = company.empresaTrigger!.Transform;
        gps.CalculePath(truck.Transform, gate.Position, automaticUpdate: false);
        gps.UpdateDestination(gate.Position, new Game.Freight.Gps.YardWayIn(company.Yard!, gate, 0f));
        Assert.True(gps.CurrentLine.Count >= 2, "no route was drawn");
        var origin = OriginShiftManager.Instance!;
        // ToList matters here: a lazy Select would only run after the shift and would compare the
        // new line with itself.
        var line = gps.CurrentLine.Select(OriginShiftManager.AbsoluteOf).ToList();
        var drawn = gps.gpsLineRenderer!.lineRenderer!.Positions.Select(OriginShiftManager.AbsoluteOf).ToList();
        var destination = OriginShiftManager.AbsoluteOf(gps.destination);
        var map = ServiceLocator.Get<Game.Freight.Gps.WorldMap>();
        var onMap = OriginShiftManager.AbsoluteOf(map.GetWorldMapPosition(truck.Transform.Position));

        // Moves the origin relative to its present offset, so the shift is 700 m and -400 m
        // wherever earlier tests left it. Local positions must change by that much for the
        // absolute ones to stay equal.
        origin.ShiftOrigin(origin.currentOffset + new Vector3(700f, 0f, -400f));
        play.StepSeconds(OfflineDriveFixture.Frame);

        AssertSame(line, gps.CurrentLine.Select(OriginShiftManager.AbsoluteOf).ToList());
        AssertSame(drawn, gps.gpsLineRenderer.lineRenderer.Positions.Select(OriginShiftManager.AbsoluteOf).ToList());
        AssertSame([destination], [OriginShiftManager.AbsoluteOf(gps.destination)]);
        AssertSame([onMap], [OriginShiftManager.AbsoluteOf(map.GetWorldMapPosition(truck.Transform.Position))]);
        // Worked out again in the new frame, the route is the same one.
        gps.UpdateDestination(gate.Position, gps.wayIn);
        AssertSame(line, gps.CurrentLine.Select(OriginShiftManager.AbsoluteOf).ToList());

        static void AssertSame(List<Vector3> before, List<Vector3> after)
        {
            Assert.Equal(before.Count, after.Count);
            for (int i = 0; i < before.Count; i++)
                Assert.True(Vector3.Distance(before[i], after[i]) < 0.05f, $"point {i} moved from {before[i]} to {after[i]}");
        }
    }

    /// <summary>
    /// Truck and slot must be in the same frame, here the local one, and the truck needs time to
    /// settle before the call, since every wheel has to touch the ground.
    /// </summary>
    private static void AssertStandsOn(TruckInstance truck, Vector3 slot)
    {
        var p = truck.Transform.Position;
        Assert.True(new Vector2(p.X - slot.X, p.Z - slot.Z).Length() < 0.5f, $"the truck stands at {p}, the slot is at {slot}");
        Assert.True(MathF.Abs(p.Y - slot.Y) < 0.3f, $"the truck stands at height {p.Y:F2}, the slot at {slot.Y:F2}");
        Assert.All(truck.vehicleController!.WheelControllers, w => Assert.True(w.IsGrounded));
    }

    /// <summary>Steers toward <paramref name="target"/> in proportion to the heading error on the ground plane.</summary>
    private static void Steer(Vehicles.ScriptedDriver driver, Kits.VehiclePhysics.VehicleController vehicle, Vector3 target)
    {
        var forward = RoadCurve.Flat(vehicle.Transform.Forward);
        var to = RoadCurve.Flat(target - vehicle.Transform.Position);
        // The sign of the cross product's Y gives the side: facing +Z with the target toward +X
        // yields +90 degrees.
        float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
        // Full lock is reached at 15 degrees of error, so 7.5 degrees gives 0.5 and 90 degrees is
        // clamped to 1.
        driver.SteerAmount = Math.Clamp(angle / 15f, -1f, 1f);
    }

    /// <summary>The distance along the curve nearest to <paramref name="p"/>, searched a little around the last one.</summary>
    private static float NearestAlong(RoadCurve curve, Vector3 p, float around)
    {
        float best = around, bestDistance = float.MaxValue;
        // Samples every 0.5 m from 10 m behind to 30 m ahead, so around = 150 covers 140 to 180.
        // The truck must not travel further than that between calls. The narrow window also stops
        // the search jumping to another part of a winding road.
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
