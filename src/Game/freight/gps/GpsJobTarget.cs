using System.Numerics;
using Engine.Objects;
using Game.Core;

namespace Game.Freight.Gps;

/// <summary>
/// Points the GPS and the world map at the current job's target: the start company's gate until the cargo is
/// loaded, then the destination company's gate, and the route on the world map to that company's city. With no
/// active job the GPS shows no route and the world map none either; the minimap still shows the roads and the
/// player. Looks again every <see cref="CheckInterval"/> seconds, so a job taken, loaded or finished shows up at once.
/// </summary>
public sealed class GpsJobTarget : Component
{
    public const float CheckInterval = 0.5f;

    public List<MapCompanySite> companies = new();

    /// <summary>Marks the target on the minimap and on the world map; hidden while there is none.</summary>
    public GpsWorldIcon? destinationIcon;
    public GpsWorldIcon? worldDestinationIcon;

    private float timer = CheckInterval;
    private MapCompanySite? shown;

    public MapCompanySite? Target => shown;

    protected override void Update()
    {
        var gps = GpsSystem.Instance;
        if (gps is null) return;
        if (!gps.player.IsAlive() && WorldMapPlayer.player.IsAlive()) gps.UpdatePlayer(WorldMapPlayer.player);
        timer += Engine.Timing.Time.DeltaTime;
        if (timer < CheckInterval) return;
        timer = 0f;
        Refresh(gps);
    }

    /// <summary>Looks up the job's target now and updates the GPS and the map when it changed.</summary>
    public void Refresh(GpsSystem gps)
    {
        var target = CurrentTarget();
        if (target == shown) return;
        shown = target;
        ServiceLocator.TryGet<WorldMap>(out var map);
        if (target is null)
        {
            gps.UpdateState(GpsSystem.GpsState.none);
            gps.ErasePath();
            if (map.IsAlive()) map.RemoveRoute();
            Show(destinationIcon, null);
            Show(worldDestinationIcon, null);
            return;
        }
        var gate = target.Transform.Position;
        gps.UpdateState(GpsSystem.GpsState.calculating);
        gps.UpdateDestination(gate);
        Show(destinationIcon, gate);
        if (map.IsAlive() && target.city is not null)
        {
            map.CalculateRoute(target.city, WorldMapPlayer.GetLastPlayerPosition(), true);
            Show(worldDestinationIcon, map.GetCity(target.city)?.Transform.Position);
        }
    }

    private MapCompanySite? CurrentTarget()
    {
        if (!ServiceLocator.TryGet<LogisticJobManager>(out var jobs) || !jobs.IsJobActive()) return null;
        var frete = LogisticsData.GetFrete(jobs.currentJob.freteScriptableId);
        if (frete is null) return null;
        bool loaded = jobs.currentJob.cargaState != CargaState.NaoCarregado;
        var empresa = loaded ? frete.endEmpresa : frete.startEmpresa;
        var city = loaded ? frete.endCity : frete.startCity;
        foreach (var site in companies)
            if (site.IsAlive() && Same(site.empresa, empresa) && Same(site.city, city)) return site;
        return null;
    }

    private static bool Same(Engine.Assets.DataAsset? a, Engine.Assets.DataAsset? b) =>
        a is not null && b is not null && (ReferenceEquals(a, b) || a.Name == b.Name);

    private static void Show(GpsWorldIcon? icon, Vector3? at)
    {
        if (icon is null) return;
        if (at is not { } p)
        {
            icon.GameObject.SetActive(false);
            return;
        }
        icon.Transform.Position = p;
        icon.GameObject.SetActive(true);
        icon.UpdateIcon();
    }
}
