using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;

namespace Game.Freight;

/// <summary>
/// A company in the scene: its catalogue entry, its gate zone (a child), its loading and unloading bays by cargo
/// with the fall-back bays, and the destination marker shown while it is the active job's destination.
/// </summary>
public sealed class Empresa : Component
{
    public LogisticsEmpresa? empresaSO;
    public List<EmpresaParkingZone> ExportParkingZones = new();
    public List<EmpresaParkingZone> ImportParkingZones = new();
    public ParkingZone? fallbackExportZone;
    public ParkingZone? fallbackImportZone;

    /// <summary>The job last chosen for this company from the search list.</summary>
    public FreteJobData? cachedFrete;
    public EmpresaTrigger? empresaTrigger;
    public GameObject? mapIcon;

    protected override void Awake()
    {
        empresaTrigger = GetComponentInChildren<EmpresaTrigger>(includeInactive: true);
        if (empresaTrigger is not null) empresaTrigger.empresa ??= this;
    }

    protected override void Start()
    {
        if (GameplayManager.IsStartedGameplay) UpdateState();
    }

    /// <summary>The job's definition ends at this company.</summary>
    public bool CheckIsDestiny(FreteJobData? freteJobData)
    {
        if (freteJobData is null || LogisticsData.Instance is null || !freteJobData.HasFrete) return false;
        var frete = LogisticsData.GetFrete(freteJobData.freteScriptableId);
        return frete is not null && empresaSO is not null && ReferenceEquals(frete.endEmpresa, empresaSO);
    }

    /// <summary>The first loading bay that takes the definition's cargo, else the fall-back.</summary>
    public ParkingZone? GetExportParkingZone(LogisticsFrete? frete) => Find(ExportParkingZones, frete) ?? (fallbackExportZone.IsAlive() ? fallbackExportZone : null);

    public ParkingZone? GetImportParkingZone(LogisticsFrete? frete) => Find(ImportParkingZones, frete) ?? (fallbackImportZone.IsAlive() ? fallbackImportZone : null);

    public ParkingZone? GetAnyParkingZone(LogisticsFrete? frete) => GetExportParkingZone(frete) ?? GetImportParkingZone(frete);

    /// <summary>The company's yard as the map lays it out (absolute, as map data is), or none for a company placed without one.</summary>
    public MapYard? Yard => GetComponent<MapCompanySite>() is { data: { } layout } site
        ? new MapYard(layout, OriginShiftManager.AbsoluteOf(site.Transform.Position)) : null;

    /// <summary>Shows the marker exactly while a job is active and ends here.</summary>
    public void UpdateState()
    {
        if (Application.IsDedicatedServer) return;
        try
        {
            bool destiny = ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsJobActive() && CheckIsDestiny(jobs.currentJob);
            if (mapIcon.IsAlive() && mapIcon.ActiveSelf != destiny) mapIcon.SetActive(destiny);
        }
        catch (Exception e)
        {
            // A marker is cosmetic: it must never stop the job flow.
            Debug.LogWarning("[Empresa] Marcador não atualizado: " + e.Message);
        }
    }

    private static ParkingZone? Find(List<EmpresaParkingZone> zones, LogisticsFrete? frete)
    {
        var carga = frete?.Carga;
        if (carga is null) return null;
        foreach (var zone in zones)
            if (zone.parkingZone.IsAlive() && zone.cargasAceitas.Any(c => ReferenceEquals(c, carga))) return zone.parkingZone;
        return null;
    }
}
