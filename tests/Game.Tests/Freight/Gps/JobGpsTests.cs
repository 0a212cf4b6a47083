/*
 * Checks, on the built map scene, that the active job's state decides where the GPS and the world
 * map lead. The constructor registers a job manager, adds the flow and puts the truck on the first
 * yard's origin. Each test then writes jobs.currentJob, calls flow.UpdateGPS or
 * flow.UpdateFreteState, and reads the outcome from GpsSystem, WorldMap or the icons. Those are
 * reached through static instances and the ServiceLocator, so the scene fixture has to exist
 * before they are used.
 */
using System.Numerics;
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
        // The job manager is registered before the flow is added, so it can be looked up from the
        // flow's first moment.
        ServiceLocator.Register(jobs);
        flow = new GameObject("flow").AddComponent<GameplayFreteManager>();
        var truck = GpsGraphs.Player(scene.Map.Yards[0].Origin);
        GpsSystem.Instance!.UpdatePlayer(truck);
        // This position is static and outlives a test, so writing it here keeps one left by an
        // earlier test out of this one.
        GameplayTruckData.lastTruckTransform.lastPosition = truck.Position;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Both companies must be set because the tests look up zones at either end of the job; First
    /// throws if no definition qualifies.
    /// </summary>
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
        // The world map leads to the node on the destination city's own object, even while the GPS
        // still leads to the loading bay at the start.
        Assert.Same(map.GetCity(frete.endCity!)!.GetComponent<Node>(), map.currentDestination);

        // No UpdateGPS call follows, so the state change itself has to re-aim the GPS.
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

    [Theory]
    [InlineData(FreteJobState.Iniciando)]
    [InlineData(FreteJobState.Transportando)]
    [InlineData(FreteJobState.Entregando)]
    public void TheMinimapsLineLeavesTheRoadsAtTheTargetYardsGateNodeAndEndsOnTheTargetInsideTheYard(FreteJobState state)
    {
        var frete = AnyFrete();
        var gps = GpsSystem.Instance!;
        var empresas = ServiceLocator.Get<EmpresasManager>();
        jobs.currentJob = new FreteJobData { freteScriptableId = frete.freteKey, jobState = state };
        // Only Iniciando targets the start company. The other two states target the destination:
        // its gate zone while transporting, its import bay while delivering.
        var company = state == FreteJobState.Iniciando ? empresas.GetFreteStartEmpresa(jobs.currentJob)! : empresas.GetFreteDestinyEmpresa(jobs.currentJob)!;
        var target = state switch
        {
            FreteJobState.Iniciando => company.GetExportParkingZone(frete)!.Transform,
            FreteJobState.Transportando => company.empresaTrigger!.Transform,
            _ => company.GetImportParkingZone(frete)!.Transform,
        };
        var yard = company.Yard!;
        // The truck stands at another company's gate, out on the roads.
        var elsewhere = scene.Map.Yards.First(y => y.Company.empresa != frete.startEmpresa && y.Company.empresa != frete.endEmpresa);
        gps.player!.Position = elsewhere.Origin;

        flow.UpdateGPS();

        var line = gps.CurrentLine;
        Assert.Equal(gps.player.Position, line[0]);
        Assert.Equal(target.Position, line[^1]);
        // The yard's origin is its gate node, matched on X and Z only. FindIndex gives -1 when
        // nothing matches, so requiring more than 0 rules out both a missing node and the truck's
        // own point at index 0.
        int gateNode = line.ToList().FindIndex(p => Vector2.Distance(new(p.X, p.Z), new(yard.Origin.X, yard.Origin.Z)) < 0.01f);
        Assert.True(gateNode > 0, "the line passes the yard's gate node");
        Assert.Same(gps.currentPath[^1], gps.aStarManager!.FindNearestNode(yard.Origin));
        Assert.All(line.Skip(gateNode), p => Assert.True(yard.Contains(p.X, p.Z), $"{p} is off the yard"));
        Assert.Contains(line.Take(gateNode), p => !yard.Contains(p.X, p.Z, 20f));
        var drawn = gps.gpsLineRenderer!.lineRenderer!;
        Assert.Equal(line.Count, drawn.PositionCount);
        Assert.Equal(target.Position.X, drawn.GetPosition(drawn.PositionCount - 1).X, 3);
        Assert.Equal(target.Position.Z, drawn.GetPosition(drawn.PositionCount - 1).Z, 3);
    }

    [Fact]
    public void ATruckAlreadyInTheYardJoinsTheWayInWithoutGoingBackToTheRoad()
    {
        var frete = AnyFrete();
        var gps = GpsSystem.Instance!;
        var empresas = ServiceLocator.Get<EmpresasManager>();
        jobs.currentJob = new FreteJobData { freteScriptableId = frete.freteKey, jobState = FreteJobState.Iniciando };
        var start = empresas.GetFreteStartEmpresa(jobs.currentJob)!;
        var yard = start.Yard!;
        var bay = start.GetExportParkingZone(frete)!.Transform.Position;
        // Where the offers came up: on the gate zone.
        gps.player!.Position = start.empresaTrigger!.Transform.Position;

        flow.UpdateGPS();
        // The copy keeps this line apart from the one read after the recalculation below, as the
        // two are compared.
        var fromGate = gps.CurrentLine.ToList();
        Assert.Equal(gps.player.Position, fromGate[0]);
        Assert.Equal(bay, fromGate[^1]);
        Assert.True(fromGate.Count >= 3, "the line bends round to the bay instead of a straight line");
        Assert.All(fromGate, p => Assert.True(yard.Contains(p.X, p.Z), $"{p} is off the yard"));

        // Half way in, the line goes on from the truck, not back by the gate.
        var halfway = fromGate[^3];
        // Three points from the end exists because the count was checked above; in a line of five
        // points it is index 2.
        gps.player.Position = halfway;
        gps.CalculateGpsPath();
        var fromInside = gps.CurrentLine.ToList();
        Assert.Equal(bay, fromInside[^1]);
        Assert.True(fromInside.Count < fromGate.Count);
        // The first point is the truck itself and is skipped; no later point may lie on the gate
        // node.
        Assert.DoesNotContain(fromInside.Skip(1), p => Vector3.Distance(p, yard.Origin) < 0.01f);
    }

    [Fact]
    public void TheWorldMapMarksTheDestinationCityWhileThereIsARoute()
    {
        var frete = AnyFrete();
        var icons = EngineObject.FindObjectOfType<GpsTargetIcons>()!;
        jobs.currentJob = new FreteJobData { freteScriptableId = frete.freteKey, jobState = FreteJobState.Transportando };

        flow.UpdateGPS();
        // No frame is stepped in this test, so the icons are refreshed by hand after each change
        // of route.
        icons.Refresh();
        Assert.True(icons.worldDestinationIcon!.GameObject.ActiveSelf);

        // Empty job data, not null, stands for having no job here.
        jobs.currentJob = new FreteJobData();
        flow.UpdateGPS();
        icons.Refresh();
        Assert.False(icons.worldDestinationIcon.GameObject.ActiveSelf);
        Assert.False(icons.destinationIcon!.GameObject.ActiveSelf);
    }
}
