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
/// </summary>
internal static class MapLoadRun
{
    private const int Repeats = 5;

    public static int Run(string[] args)
    {
        using var world = EngineWorld.CreateForTests();
        Debug.ConsoleEnabled = false;
        GameContent.Register();

        var first = Round(world);
        var rounds = Enumerable.Range(0, Repeats).Select(_ => Round(world)).ToList();

        var map = MapLoader.Load().Map!;
        var watch = Stopwatch.StartNew();
        int problems = MapContentCheck.Run(map).Count;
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
        Print($"physics step over the loaded map {PhysicsStep():F3} ms (mean of {PhysicsSteps})");
        Meshes(root);
        return problems == 0 ? 0 : 1;
    }

    private const int PhysicsSteps = 300;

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

    /// <summary>The cost of one fixed step of the default world with the whole map's static geometry in it.</summary>
    private static double PhysicsStep()
    {
        var step = Engine.Timing.Time.FixedDeltaTime;
        for (int i = 0; i < 10; i++) Engine.Physics.Physics.Simulate(step);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < PhysicsSteps; i++) Engine.Physics.Physics.Simulate(step);
        return watch.Elapsed.TotalMilliseconds / PhysicsSteps;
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
