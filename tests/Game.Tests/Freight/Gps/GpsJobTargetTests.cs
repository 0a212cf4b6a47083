/*
 * Tests how the current job decides where the GPS and the world map lead, using the authored map
 * and its real freight list. The constructor registers a job manager with the service locator and
 * stands the player at the first yard; a test then sets currentJob and calls Refresh, which reads
 * the job and passes the destination on. Changing the job alone moves nothing in these tests: each
 * new state is followed by another Refresh.
 */
using System.Numerics;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

/// <summary>The GPS and the world map pointed at the current job's companies, on the authored map.</summary>
public sealed class GpsJobTargetTests : IDisposable
{
    private readonly MapSceneFixture scene = new();
    private readonly LogisticJobManager jobs;
    private readonly GpsJobTarget target;

    public GpsJobTargetTests()
    {
        jobs = new GameObject("jobs").AddComponent<LogisticJobManager>();
        // Registered before any Refresh, because the target finds the current job through this
        // manager.
        ServiceLocator.Register(jobs);
        target = EngineObject.FindObjectOfType<GpsJobTarget>()!;
        GpsSystem.Instance!.UpdatePlayer(GpsGraphs.Player(scene.Map.Yards[0].Origin));
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Takes the first freight with both companies set, since the tests compare both ends; First
    /// throws if the list has none.
    /// </summary>
    private static LogisticsFrete AnyFrete() => LogisticsData.Instance!.FreteList.First(f => f.startEmpresa is not null && f.endEmpresa is not null);

    [Fact]
    public void A_job_points_the_gps_at_its_start_company_then_once_loaded_at_its_destination_and_no_job_at_nothing()
    {
        var frete = AnyFrete();
        var gps = GpsSystem.Instance!;
        var map = ServiceLocator.Get<WorldMap>();
        jobs.currentJob = new FreteJobData { freteScriptableId = frete.freteKey };

        target.Refresh(gps);
        Assert.Same(frete.startEmpresa, target.Target!.empresa);
        Assert.Equal(GpsSystem.GpsState.calculating, gps.state);
        Assert.Equal(target.Target.Transform.Position, gps.destination);
        Assert.NotEmpty(gps.currentPath);
        Assert.True(target.destinationIcon!.GameObject.ActiveSelf);
        // The world map works by city, so its destination is the node of the start city and not
        // the company's gate.
        Assert.Same(map.GetCity(frete.startCity!)!.GetComponent<Node>(), map.currentDestination);

        // The same job object is altered in place: loading the cargo switches the target from the
        // start company to the end company.
        jobs.currentJob.cargaState = CargaState.Carregado;
        target.Refresh(gps);
        Assert.Same(frete.endEmpresa, target.Target!.empresa);
        Assert.Same(frete.endCity, target.Target.city);

        jobs.currentJob.jobState = FreteJobState.Completado;
        target.Refresh(gps);
        Assert.Null(target.Target);
        Assert.Equal(GpsSystem.GpsState.none, gps.state);
        Assert.Empty(gps.currentPath);
        Assert.Null(map.currentDestination);
        Assert.False(target.destinationIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_route_is_searched_from_the_truck_to_the_companys_gate()
    {
        var frete = AnyFrete();
        var gps = GpsSystem.Instance!;
        jobs.currentJob = new FreteJobData { freteScriptableId = frete.freteKey, cargaState = CargaState.Carregado };

        target.Refresh(gps);

        var last = gps.currentPath[^1].Transform.Position;
        // The route ends at a road node, which need not lie exactly at the gate, so 200 m of slack
        // is allowed.
        Assert.True(Node.GroundDistance(last, target.Target!.Transform.Position) < 200f);
        Assert.Equal(GpsSystem.Instance!.player!.Position.X, gps.gpsLineRenderer!.lineRenderer!.GetPosition(0).X);
        // The line is drawn at a fixed height of 1001, whatever the height of the truck.
        Assert.Equal(1001f, gps.gpsLineRenderer.lineRenderer.GetPosition(0).Y);
    }
}
