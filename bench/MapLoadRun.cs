using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Game.Content;
using Game.Content.Map;
using Game.Freight;

namespace Bench;

/// <summary>
/// Times the map headless: reading and checking the file, the whole scene load as the game does it (meshes,
/// objects and ground colliders), and the content check. The first round pays for the JIT; the rest are averaged.
/// Then a physics step of the game's loop with a rig (truck and <c>--trailer KEY</c>, a 3-axle box trailer by
/// default) standing on the map. Arguments: [--trailer KEY] [--cores N].
/// </summary>
internal static class MapLoadRun
{
    private const int Repeats = 5;

    public static int Run(string[] args)
    {
        if (BenchArgs.ValueOf(args, "--cores") is { } cores && CorePinning.Relaunch("map-load", args, cores) is int code) return code;
        var trailerKey = BenchArgs.ValueOf(args, "--trailer") ?? DefaultTrailer;
        using var errors = new LogErrors();
        int problems;
        using (var world = EngineWorld.CreateForTests())
        {
            Debug.ConsoleEnabled = false;
            GameContent.Register();

            Progress.Part("loading the map once (with JIT)");
            var first = Round(world);
            Progress.Part($"loading the map {Repeats} more times");
            var rounds = Enumerable.Range(0, Repeats).Select(_ => Round(world)).ToList();

            Progress.Part("checking the map's content");
            var map = MapLoader.Load().Map!;
            var watch = Stopwatch.StartNew();
            problems = MapContentCheck.Run(map).Count;
            double check = watch.Elapsed.TotalMilliseconds;

            var load = SceneManager.LoadSceneAsync(MapScene.Name);
            while (!load.IsDone) world.Step();
            var root = EngineObject.FindObjectOfType<MapRoot>()!;
            int renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length;
            var ground = root.GetComponentsInChildren<MapGroundMesh>();
            int solid = ground.Sum(g => g.mesh!.Triangles.Length / 3);
            int objects = root.GetComponentsInChildren<Engine.Objects.Transform>(includeInactive: true).Length;

            Print($"map '{map.Data.name}': {map.Data.cities.Count} cities, {map.Data.companies.Count} companies, {map.Data.nodes.Count} road nodes, {map.Roads.Count} roads");
            Print($"scene: {objects} objects, {renderers} meshes drawn ({root.triangles} triangles), {ground.Length} ground colliders ({solid} triangles)");
            Print($"first load  read+check {first.read:F1} ms, scene load {first.scene:F1} ms (with JIT)");
            Print($"load        read+check {rounds.Average(r => r.read):F1} ms, scene load {rounds.Average(r => r.scene):F1} ms (mean of {Repeats})");
            Print($"content check {check:F1} ms, {problems} problems");
            Meshes(root);
        }
        try
        {
            Progress.Part($"timing physics steps with a rig standing on the map ({trailerKey})");
            using var rig = MapRig.Start(trailerKey);
            var (step, steps) = PhysicsStep(rig);
            Print($"physics step with {rig.Name} on the map {step:F3} ms (mean of {steps} steps of the game's own loop)");
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            return Progress.Fail(e.Message);
        }
        if (problems != 0) return Progress.Fail($"the map's content check found {problems} problems");
        return errors.Report();
    }

    private const int PhysicsFrames = 300;
    private const string DefaultTrailer = "CARRETA_BAU_3E";

    /// <summary>The drawn meshes by the group they sit in: how many, their triangles, and the widest one's width.</summary>
    private static void Meshes(MapRoot root)
    {
        Print($"{"meshes under",-22} {"count",6} {"triangles",10} {"widest m",9} {"mean width m",13}");
        foreach (var g in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).GroupBy(r => Group(root.Transform, r.Transform)).OrderBy(g => g.Key))
        {
            var widths = g.Select(r => MathF.Max(r.Bounds.Size.X, r.Bounds.Size.Z)).ToList();
            Print($"{g.Key,-22} {g.Count(),6} {g.Sum(r => r.Mesh.TriangleCount),10} {widths.Max(),9:F0} {widths.Average(),13:F0}");
        }
    }

    /// <summary>The first two levels of groups below the map's root, such as "Ground/Roads".</summary>
    private static string Group(Engine.Objects.Transform root, Engine.Objects.Transform t)
    {
        var names = new List<string>();
        for (var p = t.Parent; p is not null && p != root; p = p.Parent) names.Insert(0, p.GameObject.Name);
        // A site's own meshes count under its kind of site, not one line per site.
        if (names.Count > 1 && names[0] is "Empresas" or "Roadside") names[1] = "(site)";
        return string.Join('/', names.Take(2));
    }

    /// <summary>
    /// The mean cost of the physics worlds' step over frames of the game's loop, the rig held on its handbrake in
    /// its lane: its bodies, joints and contacts with the road beside the whole map's static geometry.
    /// </summary>
    private static (double ms, int steps) PhysicsStep(MapRig rig)
    {
        rig.Driver.HandbrakeAmount = 1f;
        rig.World.StepFrames(30, MapRig.Frame);
        var profile = new FrameProfile();
        rig.World.Profile = profile;
        rig.World.StepFrames(PhysicsFrames, MapRig.Frame);
        rig.World.Profile = null;
        if (profile.FixedSteps == 0) throw new InvalidOperationException("no physics step ran");
        return (profile.Milliseconds(FrameProfile.Section.Physics) / profile.FixedSteps, profile.FixedSteps);
    }

    /// <summary>One read of the file, then one scene load through the scene manager (which reads it again).</summary>
    private static (double read, double scene) Round(EngineWorld world)
    {
        var watch = Stopwatch.StartNew();
        _ = MapLoader.Load().Map ?? throw new InvalidOperationException("the shipped map does not load");
        double read = watch.Elapsed.TotalMilliseconds;

        var load = SceneManager.LoadSceneAsync(MapScene.Name);
        watch.Restart();
        while (!load.IsDone) world.Step();
        double scene = watch.Elapsed.TotalMilliseconds;
        return (read, scene);
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
