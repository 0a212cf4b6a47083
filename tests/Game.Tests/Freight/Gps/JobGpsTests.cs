using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

/// <summary>The job flow pointing the GPS and the world map at the job's next target, on the authored map.</summary>
public sealed class JobGpsTests : IDisposable
{
    private readonly MapSceneFixture scene = new();
    private readonly LogisticJobManager jobs;
    private readonly GameplayFreteManager flow;

    public JobGpsTests()
    {
        jobs = new GameObject("jobs").AddComponent<LogisticJobManager>();
        ServiceLocator.Register(jobs);
        flow = new GameObject("flow").AddComponent<GameplayFreteManager>();
        var truck = GpsGraphs.Player(scene.Map.Yards[0].Origin);
        GpsSystem.Instance!.UpdatePlayer(truck);
        GameplayTruckData.lastTruckTransform.lastPosition = truck.Position;
    }

    public void Dispose() => scene.Dispose();

    private static LogisticsFrete AnyFrete() => LogisticsData.Instance!.FreteList.First(f => f.startEmpresa is not null && f.endEmpresa is not null);

    [Fact]
    public void EachStateLeadsToItsZoneWithTheWorldRouteToTheDestinationCityAndNoJobClearsBoth()
    {
        var frete = AnyFrete();
        var gps = GpsSystem.Instance!;
        var map = ServiceLocator.Get<WorldMap>();
        var empresas = ServiceLocator.Get<EmpresasManager>();
        jobs.currentJob = new FreteJobData { freteScriptableId = frete.freteKey, jobState = FreteJobState.Iniciando };

        flow.UpdateGPS();
        var loadingBay = empresas.GetFreteStartEmpresa(jobs.currentJob)!.GetExportParkingZone(frete)!.Transform.Position;
        Assert.Equal(loadingBay, flow.GpsTarget);
        Assert.Equal(loadingBay, gps.destination);
        Assert.Equal(GpsSystem.GpsState.calculating, gps.state);
        Assert.Same(map.GetCity(frete.endCity!)!.GetComponent<Node>(), map.currentDestination);

        flow.UpdateFreteState(FreteJobState.Transportando);
        var gate = empresas.GetFreteDestinyEmpresa(jobs.currentJob)!.empresaTrigger!.Transform.Position;
        Assert.Equal(gate, gps.destination);
        Assert.NotEmpty(gps.currentPath);

        flow.UpdateFreteState(FreteJobState.Completado);
        Assert.Null(flow.GpsTarget);
        Assert.Equal(GpsSystem.GpsState.none, gps.state);
        Assert.Empty(gps.currentPath);
        Assert.Null(map.currentDestination);
    }

    [Fact]
    public void TheWorldMapMarksTheDestinationCityWhileThereIsARoute()
    {
        var frete = AnyFrete();
        var icons = EngineObject.FindObjectOfType<GpsTargetIcons>()!;
        jobs.currentJob = new FreteJobData { freteScriptableId = frete.freteKey, jobState = FreteJobState.Transportando };

        flow.UpdateGPS();
        icons.Refresh();
        Assert.True(icons.worldDestinationIcon!.GameObject.ActiveSelf);

        jobs.currentJob = new FreteJobData();
        flow.UpdateGPS();
        icons.Refresh();
        Assert.False(icons.worldDestinationIcon.GameObject.ActiveSelf);
        Assert.False(icons.destinationIcon!.GameObject.ActiveSelf);
    }
}
