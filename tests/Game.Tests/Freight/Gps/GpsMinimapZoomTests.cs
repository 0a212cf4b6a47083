using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Game.Freight;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

/// <summary>The minimap closing in on the job's target yard and opening out again, on the authored map.</summary>
public sealed class GpsMinimapZoomTests : IDisposable
{
    private readonly MapSceneFixture scene = new();
    private readonly LogisticJobManager jobs;
    private readonly GameplayFreteManager flow;
    private readonly GpsMinimapZoom zoom;
    private readonly Transform truck;

    public GpsMinimapZoomTests()
    {
        jobs = new GameObject("jobs").AddComponent<LogisticJobManager>();
        ServiceLocator.Register(jobs);
        flow = new GameObject("flow").AddComponent<GameplayFreteManager>();
        truck = GpsGraphs.Player(FarFromTarget());
        GpsSystem.Instance!.UpdatePlayer(truck);
        zoom = EngineObject.FindObjectOfType<GpsMinimapZoom>()!;
    }

    public void Dispose() => scene.Dispose();

    private GpsZoomSettings Settings => zoom.settings;

    private static LogisticsFrete AnyFrete() => LogisticsData.Instance!.FreteList.First(f => f.startEmpresa is not null && f.endEmpresa is not null);

    /// <summary>The yard of the company where the job starts: where the GPS leads while the job waits for pickup.</summary>
    private static MapYard TargetYard() =>
        ServiceLocator.Get<EmpresasManager>().GetFreteStartEmpresa(new FreteJobData { freteScriptableId = AnyFrete().freteKey })!.Yard!;

    /// <summary>Out on the road in front of the yard farthest from the target (off every yard, where the minimap stays close).</summary>
    private Vector3 FarFromTarget()
    {
        var target = TargetYard().Origin;
        return scene.Map.Yards.MaxBy(y => Vector3.Distance(y.Origin, target))!.ToWorld(0f, -400f);
    }

    private void StartJob()
    {
        jobs.currentJob = new FreteJobData { freteScriptableId = AnyFrete().freteKey, jobState = FreteJobState.Iniciando };
        flow.UpdateGPS();
    }

    /// <summary>Where the truck stands, in the target yard's coordinates: x to the right of its heading, z into it (negative: out in front).</summary>
    private void PutTruckAt(float x, float z) => truck.Position = TargetYard().ToWorld(x, z);

    private float CameraHalfHeight => GpsCamera.Instance!.topViewOrthographicSize;

    // Columns: the truck's place in the target yard's coordinates, whether the minimap closes in there.
    [Theory]
    [InlineData(0f, 0f, true)] // at the gate
    [InlineData(0f, 30f, true)] // on the yard, by the bays
    [InlineData(0f, -200f, true)] // on the road, 200 m short of the gate
    [InlineData(150f, -150f, true)] // 212 m off to the side
    [InlineData(0f, -280f, false)] // beyond the closing distance
    [InlineData(0f, -2000f, false)]
    public void TheMinimapClosesInOnTheTargetYardOnlyNearItsGate(float x, float z, bool close)
    {
        StartJob();
        PutTruckAt(x, z);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.5f);

        float expected = close ? Settings.CloseHalfHeight : Settings.NormalHalfHeight;
        Assert.Equal(expected, CameraHalfHeight, 3);
        Assert.Equal(expected, zoom.HalfHeight, 3);
    }

    [Fact]
    public void OnAnotherCompanysYardFarFromTheTargetTheMinimapStaysClose()
    {
        StartJob();
        var far = scene.Map.Yards.MaxBy(y => Vector3.Distance(y.Origin, TargetYard().Origin))!;
        truck.Position = far.ToWorld(0f, 30f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.5f);
        Assert.Equal(Settings.CloseHalfHeight, CameraHalfHeight, 3);

        // Out of its gate onto the road, far from the target: the normal view again.
        truck.Position = far.ToWorld(0f, -Settings.LeaveDistance - 50f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.5f);
        Assert.Equal(Settings.NormalHalfHeight, CameraHalfHeight, 3);
    }

    [Fact]
    public void WithoutAJobTheMinimapKeepsItsNormalScaleEvenAtAGate()
    {
        PutTruckAt(0f, 0f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.5f);
        Assert.Equal(Settings.NormalHalfHeight, CameraHalfHeight, 3);

        // A job closes it in, and the job's end opens it out again.
        StartJob();
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        Assert.Equal(Settings.CloseHalfHeight, CameraHalfHeight, 3);
        flow.UpdateFreteState(FreteJobState.Completado);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        Assert.Equal(Settings.NormalHalfHeight, CameraHalfHeight, 3);
    }

    [Theory]
    [InlineData(1f / 20f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void TheGlideTakesTheSameTimeAtAnyFrameRateAndNeverJumps(float frame)
    {
        StartJob();
        PutTruckAt(0f, 0f);
        float glide = Settings.GlideSeconds;
        float biggestStep = 0f, last = CameraHalfHeight, atHalf = float.NaN;
        for (float t = 0f; t < glide + 0.25f; t += frame)
        {
            scene.Game.World.Step(frame);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(CameraHalfHeight - last));
            last = CameraHalfHeight;
            if (float.IsNaN(atHalf) && t + frame >= glide / 2f) atHalf = zoom.Progress;
        }

        Assert.Equal(Settings.CloseHalfHeight, CameraHalfHeight, 3);
        // Halfway through in time is halfway through the glide, within one frame.
        Assert.InRange(atHalf, 0.5f - frame / glide - 1e-3f, 0.5f + frame / glide + 1e-3f);
        // The fastest moment of the eased glide moves 1.5 times the average; one frame of it, with room to spare.
        float range = Settings.NormalHalfHeight - Settings.CloseHalfHeight;
        Assert.True(biggestStep <= range * 2.5f * frame / glide, $"the view jumped {biggestStep} m in one frame");
    }

    [Fact]
    public void TheGlideRunsOnRealTimeWhileTheGameIsSlowedOrStopped()
    {
        StartJob();
        PutTruckAt(0f, 0f);
        Engine.Timing.Time.TimeScale = 0f;
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        Engine.Timing.Time.TimeScale = 1f;
        Assert.Equal(Settings.CloseHalfHeight, CameraHalfHeight, 3);
    }

    [Fact]
    public void LeavingTheYardOpensTheMinimapOutOnlyPastTheLeavingDistance()
    {
        StartJob();
        PutTruckAt(0f, 0f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        float between = (Settings.EnterDistance + Settings.LeaveDistance) / 2f;

        // Between the two distances a closed-in minimap stays closed in...
        PutTruckAt(0f, -between);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        Assert.Equal(Settings.CloseHalfHeight, CameraHalfHeight, 3);

        // ...and opens out beyond them, glide by glide, without stopping halfway.
        PutTruckAt(0f, -Settings.LeaveDistance - 20f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds / 2f);
        Assert.InRange(CameraHalfHeight, Settings.CloseHalfHeight + 1f, Settings.NormalHalfHeight - 1f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds / 2f + 0.1f);
        Assert.Equal(Settings.NormalHalfHeight, CameraHalfHeight, 3);

        // Coming back to the same in-between place from out there leaves it open.
        PutTruckAt(0f, -between);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        Assert.Equal(Settings.NormalHalfHeight, CameraHalfHeight, 3);
    }

    [Fact]
    public void TheRouteRoadsAndIconsKeepTheirSizeOnTheScreenAtBothScales()
    {
        var route = GpsSystem.Instance!.GetComponent<LineRenderer>()!;
        var roads = GpsSystem.Instance!.GetComponent<NodeLineDrawer>()!;
        var arrow = zoom.icons[0];
        // Metres across over metres from top to bottom: the share of the minimap's height each takes.
        (float route, float roads, float arrow) Shares() =>
            (route.Width / CameraHalfHeight, roads.lineWidth / CameraHalfHeight, arrow.LocalScale.X / CameraHalfHeight);

        StartJob();
        scene.Game.World.StepFrames(2);
        var far = Shares();
        var normalRoads = roads.GetComponent<MeshRenderer>()!.Mesh;
        PutTruckAt(0f, 0f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        var near = Shares();

        Assert.Equal(far.route, near.route, 4);
        Assert.Equal(far.roads, near.roads, 4);
        Assert.Equal(far.arrow, near.arrow, 4);
        Assert.True(route.Width < 5f, $"the route is {route.Width} m wide close up");
        Assert.NotSame(normalRoads, roads.GetComponent<MeshRenderer>()!.Mesh);

        // Back out, the roads are the very mesh baked at first: the zoom builds nothing new each time.
        PutTruckAt(0f, -2000f);
        scene.Game.World.StepSeconds(Settings.GlideSeconds + 0.1f);
        Assert.Same(normalRoads, roads.GetComponent<MeshRenderer>()!.Mesh);
    }
}
