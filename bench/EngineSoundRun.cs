/*
 * Run times the making of the bank through BankTimes before any world exists, then fills a world
 * through SpawnTrucks and times single steps of it. SetSound switches the same trucks between
 * blocks, and each state has its own list of samples, so both medians come from one scene. The
 * order matters: the first make has to precede other use of the sound code, and the bank has to be
 * ready before the trucks are timed. No limit is applied to the results; only an exception keeps
 * Run from returning 0.
 */
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Garage;
using Game.Vehicles;
using Game.Vehicles.Sounds;
using Kits.EngineSound;
using Kits.VehiclePhysics;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Bench;

/// <summary>
/// The trucks' sound costs. First, making the engine-sound bank (and every other synthesised truck clip) on a
/// worker thread, as loading does: the first make (with the code's first compile) and the median of five more.
/// Then the per-frame cost of the sound of 1 local and 15 remote trucks with their engines running at 1050 rpm
/// (between two layers, so each instance crossfades two): frames of a
/// headless world with the sound on and with every sound part switched off, in alternating blocks; the cost is
/// the difference of their medians.
/// </summary>
internal static class EngineSoundRun
{
    private const float Frame = 1f / 60f;
    private const int Trucks = 16;
    private const int Blocks = 12;
    /// <summary>
    /// Twelve alternating blocks of 200 frames give 1200 samples for each state.
    /// </summary>
    private const int BlockFrames = 200;

    public static int Run(string[] args)
    {
        Debug.ConsoleEnabled = false;
        var (first, warm) = BankTimes();
        Console.WriteLine(Line("bank make, first (ms)", first));
        Console.WriteLine(Line("bank make, median of 5 (ms)", warm));

        var data = Directory.CreateTempSubdirectory("engine-sound-");
        try
        {
            using var world = EngineWorld.CreateForTests(data.FullName, new LaunchOptions { BatchMode = false });
            GameContent.Register();
            // Waiting here keeps the making of the bank on another thread from overlapping the
            // timed frames.
            if (!TruckSounds.Bank.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the bank was not made");
            var trucks = SpawnTrucks(world);
            // Two simulated seconds let the engines start and their voices begin before the voices
            // are counted.
            world.StepSeconds(2f, Frame);
            int voices = trucks.Sum(t => t.GetComponentsInChildren<AudioSource>().Count(s => s.IsPlaying));
            int engineVoices = trucks.Sum(t => t.GetComponentsInChildren<EngineSoundInstance>().Sum(i => i.PlayingVoices));
            var on = new List<double>();
            var off = new List<double>();
            for (int block = 0; block < Blocks; block++)
            {
                // Even blocks have sound and odd ones do not. Alternating spreads slow drift, such
                // as a warming processor, over both lists.
                bool sound = block % 2 == 0;
                foreach (var t in trucks) SetSound(t, sound);
                // Thirty untimed frames after the switch keep the cost of enabling or disabling
                // the components out of the samples.
                world.StepFrames(30, Frame);
                var times = sound ? on : off;
                for (int i = 0; i < BlockFrames; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    world.Step(Frame);
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
            double withSound = Median(on), without = Median(off);
            Console.WriteLine($"trucks {Trucks} (1 local, {Trucks - 1} remote), voices playing {voices}, of them engine-sound instances' {engineVoices}");
            Console.WriteLine(Line("frame with sound, median (ms)", withSound));
            Console.WriteLine(Line("frame without sound, median (ms)", without));
            // A difference of two medians, so noise larger than the cost can make it negative.
            Console.WriteLine(Line("sound per frame (ms)", withSound - without));
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static (double first, double warm) BankTimes()
    {
        // Reading Length touches every listed clip, so work done on first use falls inside the
        // timing. The five later makes time MakeBank alone, so the first figure covers more than
        // the compile. Result blocks, which keeps the makes from overlapping.
        double Once() => Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            TruckSounds.MakeBank();
            foreach (var clip in new[] { TruckSounds.Starter, TruckSounds.RunDown, TruckSounds.Engine, TruckSounds.EngineBrake, TruckSounds.AirRelease, TruckSounds.Exhaust, TruckSounds.Idle, TruckSounds.Main })
                _ = clip.Length;
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }).Result;
        double first = Once();
        var warm = Enumerable.Range(0, 5).Select(_ => Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            TruckSounds.MakeBank();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }).Result).ToList();
        return (first, Median(warm));
    }

    private static List<VehicleController> SpawnTrucks(EngineWorld world)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        // Two metres thick and centred at -1, so its top lies at height 0, where the trucks are
        // placed.
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 2, 4000);
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 3, -12);
        var catalogue = VehicleDataListSO.GetDataList() ?? throw new InvalidOperationException("no truck catalogue");
        // The remaining entries are reused in turn when there are fewer of them than trucks.
        var entries = catalogue.vehicles.Where(v => v.vehicleSOKey != TruckSoundParts.LayeredEngineTruck).ToList();
        var trucks = new List<VehicleController>();
        for (int i = 0; i < Trucks; i++)
        {
            var root = new GameObject($"truck-{i}");
            // Rows of four, 12 m apart, with 25 m between rows: truck 5 stands at X 12, Z 25.
            root.Transform.Position = new Vector3(i % 4 * 12f, 0, i / 4 * 25f);
            TruckTemplates.Build(root, entries[i % entries.Count]);
            trucks.Add(root.GetComponent<VehicleController>()!);
        }
        // Gives the newly built trucks one frame in the world before StartClient and the engine
        // start.
        world.Step(Frame);
        for (int i = 0; i < trucks.Count; i++)
        {
            trucks[i].GetComponent<TruckSettings>()!.StartClient(isOwner: i == 0);
            // Between two layers of the bank, so every instance crossfades two of them.
            trucks[i].Powertrain.Engine.IdleRpm = 1050f;
            trucks[i].Powertrain.Engine.FlyingStart = true;
            trucks[i].Powertrain.Engine.StartEngine();
        }
        return trucks;
    }

    private static void SetSound(VehicleController truck, bool on)
    {
        // EngineRunningComponent stays off in both states, so its cost is not part of the
        // difference.
        foreach (var component in truck.Sound.Components) component.Enabled = on && component != truck.Sound.EngineRunningComponent;
        foreach (var c in truck.GetComponentsInChildren<VehicleEngineSound>(true)) c.Enabled = on;
        foreach (var c in truck.GetComponentsInChildren<ExhaustSound>(true)) c.Enabled = on;
        foreach (var c in truck.GetComponentsInChildren<TruckSfxController>(true)) c.Enabled = on;
        foreach (var c in truck.GetComponentsInChildren<EngineSoundInstance>(true)) c.Enabled = on;
        foreach (var c in truck.GetComponentsInChildren<AudioSource>(true)) c.Enabled = on;
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy and leaves the samples in order. With an even count it takes the upper of
        // the two middle values, and an empty list throws.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Line(string what, double ms) => string.Create(CultureInfo.InvariantCulture, $"{what}: {ms:F3}");
}
