using System.Diagnostics;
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
/// Times the map headless: reading and checking the file, building the scene's meshes and objects, the whole
/// scene load as the game does it, and the content check. The first round pays for the JIT; the rest are averaged.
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

        SceneManager.LoadScene(MapScene.Name);
        world.StepFrames(4);
        var root = EngineObject.FindObjectOfType<MapRoot>()!;
        int renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length;
        int ground = root.GetComponentsInChildren<MapGroundMesh>().Length;
        int objects = root.GetComponentsInChildren<Engine.Objects.Transform>(includeInactive: true).Length;

        Print($"map '{map.Data.name}': {map.Data.cities.Count} cities, {map.Data.companies.Count} companies, {map.Data.nodes.Count} road nodes, {map.Roads.Count} roads");
        Print($"scene: {objects} objects, {renderers} meshes ({ground} drivable), {root.triangles} triangles");
        Print($"first load  read+check {first.read:F1} ms, build {first.build:F1} ms, scene load {first.scene:F1} ms (with JIT)");
        Print($"load        read+check {rounds.Average(r => r.read):F1} ms, build {rounds.Average(r => r.build):F1} ms, scene load {rounds.Average(r => r.scene):F1} ms (mean of {Repeats})");
        Print($"content check {check:F1} ms, {problems} problems");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>One read of the file, one build of the objects, one scene load through the scene manager.</summary>
    private static (double read, double build, double scene) Round(EngineWorld world)
    {
        var watch = Stopwatch.StartNew();
        var map = MapLoader.Load().Map ?? throw new InvalidOperationException("the shipped map does not load");
        double read = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        var root = MapScene.Build(map);
        double build = watch.Elapsed.TotalMilliseconds;
        EngineObject.DestroyImmediate(root.GameObject);

        var load = SceneManager.LoadSceneAsync(MapScene.Name);
        watch.Restart();
        while (!load.IsDone) world.Step();
        double scene = watch.Elapsed.TotalMilliseconds;
        return (read, build, scene);
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
