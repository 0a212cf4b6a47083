using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Game.Content;
using Game.Content.Map;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Vehicles;

namespace Bench;

/// <summary>
/// The frame cost of a headless drive on the map: offline play as the game runs it (local host, the map, the
/// player's truck spawned by the driving controller), the truck put on the Bandeirantes and driven along its lane
/// at about 60 km/h by a scripted driver. Reports the wall time of each 60 Hz frame over the drive.
/// </summary>
internal static class MapDriveRun
{
    private const float Frame = 1f / 60f;
    private const int DriveFrames = 3600;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("map-drive-");
        try
        {
            using var world = EngineWorld.CreateForTests(data.FullName);
            Debug.ConsoleEnabled = false;
            GameContent.Register();
            world.Boot(GameContent.FirstScene);
            world.Step(Frame);
            if (!OfflineGameMode.StartOfflineGameMode()) throw new InvalidOperationException("offline play did not start");
            StepUntil(world, () => GameplayTruckManager.local?.playerVehicle is not null && VehiclePlayerController.Instance is { IsInitialized: true });

            var map = EngineObject.FindObjectOfType<MapRoot>()!.map!;
            var road = map.Road("sp348");
            float s = 150f;
            float lane = road.Profile.ForwardLanes[0];
            var start = road.Curve.PositionAt(s) + road.Curve.RightAt(s) * lane;
            start.Y = map.Surface.At(start.X, start.Z).Height + 0.1f;
            var manager = GameplayTruckManager.local!;
            var first = manager.playerVehicle;
            var item = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
            manager.RequestSpawnTruck(new TruckSpawnData
            {
                position = start, rotation = QuaternionEx.LookRotation(road.Curve.GroundDirectionAt(s)),
                prefabId = item.scriptableObjectKey, inventoryKey = item.saveKey,
            });
            StepUntil(world, () => manager.playerVehicle is { } t && t != first && VehiclePlayerController.Instance is { IsInitialized: true } c && c.Vehicle == t.vehicleController);
            var truck = manager.playerVehicle!.vehicleController!;

            var holder = new GameObject("bench driver");
            EngineObject.DontDestroyOnLoad(holder);
            var driver = holder.AddComponent<BenchDriver>();
            world.StepSeconds(1f, Frame);
            driver.StartEngine = true;
            driver.HandbrakeAmount = 1f;
            world.Step(Frame);
            driver.HandbrakeAmount = 0f;
            world.StepSeconds(1.5f, Frame);
            driver.Gear = 1;
            world.Step(Frame);
            driver.Gear = Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;

            var times = new double[DriveFrames];
            var watch = new Stopwatch();
            var from = truck.Transform.Position;
            for (int i = 0; i < DriveFrames; i++)
            {
                s = NearestAlong(road.Curve, truck.Transform.Position, s);
                float ahead = s + 18f + truck.Speed;
                var target = road.Curve.PositionAt(ahead) + road.Curve.RightAt(ahead) * lane;
                var forward = RoadCurve.Flat(truck.Transform.Forward);
                var to = RoadCurve.Flat(target - truck.Transform.Position);
                float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
                driver.SteerAmount = Math.Clamp(angle / 15f, -1f, 1f);
                driver.ThrottleAmount = truck.Speed < 16.5f ? 1f : 0f;
                watch.Restart();
                world.Step(Frame);
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            float driven = RoadCurve.GroundDistance(from, truck.Transform.Position);
            Print($"drive: {DriveFrames} frames of 60 Hz ({DriveFrames * Frame:F0} s) on '{road.Name}', {driven:F0} m from the start, ending at {truck.Speed * 3.6f:F0} km/h");
            Print($"frame   mean {times.Average():F3} ms, median {times[DriveFrames / 2]:F3} ms, p95 {times[(int)(DriveFrames * 0.95)]:F3} ms, max {times[^1]:F3} ms");
            Print($"driven distance counted by the controller: {GameplayTruckSimulator.local!.drivenDistance.Total / 1000f:F2} map km");
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void StepUntil(EngineWorld world, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException("the drive never got its truck");
            world.Step(Frame);
            Thread.Sleep(1);
        }
    }

    internal static float NearestAlong(RoadCurve curve, Vector3 p, float around)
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

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
