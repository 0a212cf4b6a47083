/*
 * Times one call of the selectors screen's UpdateIconPosition against a small scene built once in
 * Setup. Setup creates the camera, the box and the modules, hands the modules to the canvas
 * through BenchVisit, and keeps the resulting screen. Each PlaceIcons call then moves the camera
 * before updating, so successive calls work from different views.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Garage;
using Game.Oficina;

namespace Bench;

/// <summary>
/// One frame's placement of the workshop's icons: 20 modules round a truck-sized box (the far ones hidden by it),
/// seen by a camera that orbits a little each time, each icon measured, ray-cast and placed. The target is under
/// 0.1 ms a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorkshopIconBenchmark
{
    private const int Modules = 20;

    private EngineWorld world = null!;
    private Camera camera = null!;
    private OficinaSelectorsScreen selectors = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        world = EngineWorld.CreateForTests();
        camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var body = new GameObject("Truck body");
        body.Transform.Position = new Vector3(0f, 1.6f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2.4f, 7f);
        var visit = new GameObject("Visit").AddComponent<BenchVisit>();
        for (int i = 0; i < Modules; i++)
        {
            var go = new GameObject($"module {i}");
            float side = i % 2 == 0 ? 1.35f : -1.35f;
            // The box reaches 1.25 to each side, so the modules sit 0.1 outside it, in pairs along
            // its length. Module 0 is at (1.35, 0.6, -3) and module 19 at (-1.35, 2.6, 2.4).
            go.Transform.Position = new Vector3(side, 0.6f + (i % 5) * 0.5f, -3f + (i / 2) * 0.6f);
            var module = go.AddComponent<BodyPaintModule>();
            module.moduleDefinition = new ModuleDefinition { moduleId = $"paint_{i}" };
            visit.modules[$"paint_{i}"] = module;
        }
        var root = UiFactory.Canvas("Bench Canvas", new GameObject("Bench Root").Transform, 10);
        var canvas = OficinaInterface.BuildCanvas(root.Transform);
        world.StepFrames(1);
        canvas.Initialize(visit);
        selectors = canvas.selectorsScreen!;
        world.StepFrames(2);
        // Fails the setup rather than timing a screen with too few icons, which would look faster
        // than it is.
        if (selectors.iconModuleDict.Count != Modules) throw new InvalidOperationException($"{selectors.iconModuleDict.Count} icons instead of {Modules}");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void PlaceIcons()
    {
        // A step of 0.01 radians takes about 628 calls for one full circle at radius 11.
        angle += 0.01f;
        var eye = new Vector3(MathF.Sin(angle) * 11f, 3f, MathF.Cos(angle) * 11f);
        camera.Transform.Position = eye;
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 0f), Vector3.UnitY);
        selectors.UpdateIconPosition();
    }

    private sealed class BenchVisit : OficinaInstanceBase
    {
        /// <summary>
        /// Filled by Setup before the canvas is initialised, under the same ids the module
        /// definitions carry.
        /// </summary>
        public readonly Dictionary<string, ModuleBase> modules = new(StringComparer.Ordinal);

        public override IReadOnlyDictionary<string, ModuleBase> GetCurrentModules() => modules;
    }
}
