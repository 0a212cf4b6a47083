using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Freight.Gps;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles.Hud;
using Kits.VehiclePhysics.Modules;
using Net;
using Net.Objects;

namespace Game.Freight;

/// <summary>
/// The player's job flow, on the per-connection player object; only the copy this client owns acts, and it is
/// <see cref="Local"/>. It starts a chosen offer, waits for the pickup (the lent trailer coupled, or the truck or own
/// trailer parked at the start company's loading bay), counts the driving time, starts the delivery parking at the
/// destination's gate, completes the job with the result screen, reacts to a cancelled job and resumes a saved job
/// when the gameplay scene loads. The progress is saved at every step. The job record itself is the job service's.
/// </summary>
public sealed partial class GameplayFreteManager : NetworkBehaviour, IJobHintSource
{
    /// <summary>Seconds between two ticks of the job's time and recorded drive.</summary>
    public const float TickInterval = 0.2f;

    public const string RentedTruckReturnedKey = "Frases.Aviso.VeiculoAlugadoDevolvido";

    public Empresa? currentEmpresa;
    public bool IsTimerFreteActive;
    public float timerFrete;
    public float frameTime;

    private bool subscribed;
    private TrailerHitchModule? watchedHitch;
    private TrailerModule? watchedTrailer;

    public static GameplayFreteManager? Local { get; private set; }

    public FreteJobData? currentFreteJob => Jobs?.currentJob;

    /// <summary>The current record names a definition, whatever its state.</summary>
    public bool IsFreteActive => currentFreteJob is { HasFrete: true };

    private static LogisticJobManager? Jobs => ServiceLocator.TryGet(out LogisticJobManager jobs) ? jobs : null;

    private static EmpresasManager? Empresas => ServiceLocator.TryGet(out EmpresasManager found) && found.IsAlive() ? found : null;

    private static ParkingManager? Parking => ServiceLocator.TryGet(out ParkingManager found) && found.IsAlive() ? found : null;

    private static bool JobIsActive => Jobs?.IsJobActive() ?? false;

    public override void OnStartClient()
    {
        if (!IsOwner) return;
        Local = this;
        Subscribe();
        Parking?.StopParking();
    }

    public override void OnStopClient()
    {
        if (!IsOwner) return;
        Unsubscribe();
        Parking?.StopParking();
        if (Local == this) Local = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (Local == this) Local = null;
    }

    protected override void Update()
    {
        // Only the owner's copy is Local.
        if (Local != this) return;
        float dt = Time.DeltaTime;
        if (IsTimerFreteActive) timerFrete += dt;
        frameTime += dt;
        if (frameTime >= TickInterval)
        {
            frameTime = 0f;
            Tick();
        }
    }

    /// <summary>Opens the offer list of <paramref name="empresa"/>, with up to 10 offers.</summary>
    public void ShowFretes(Empresa empresa)
    {
        ArgumentNullException.ThrowIfNull(empresa);
        currentEmpresa = empresa;
        UIManager.GetScreen<FreteJobListPanel>()?.ShowFretes(empresa.empresaSO, LogisticJobList.MaxOffersPerCompany);
    }

    /// <summary>The offer list's choice: starts the job; a null choice (the list was left) does nothing.</summary>
    public void OnSelectFrete(FreteJobData? data)
    {
        if (data is not null) StartFrete(data);
    }

    /// <summary>The search list's choice: leads to the chosen job's start company without starting it; ignored during a job.</summary>
    public void OnSearchSelectFrete(FreteJobData? data)
    {
        if (data is null || JobIsActive) return;
        var definition = LogisticsData.GetFrete(data.freteScriptableId);
        if (Empresas?.GetFreteStartEmpresa(data) is not { } start) return;
        start.cachedFrete = data;
        if (start.GetExportParkingZone(definition) is { } zone) gpsTarget = zone.Transform;
    }

    /// <summary>Starts <paramref name="frete"/> as the current job at <see cref="currentEmpresa"/> and saves.</summary>
    public void StartFrete(FreteJobData frete)
    {
        ArgumentNullException.ThrowIfNull(frete);
        if (Jobs is not { } jobs) return;
        jobs.StartNewFreteJob(frete);
        var job = jobs.currentJob;
        job.jobState = FreteJobState.Iniciando;
        job.cargaState = CargaState.NaoCarregado;
        // Time left over from an earlier job belongs to none.
        timerFrete = 0f;
        IsTimerFreteActive = false;
        UpdateFreteState(FreteJobState.Iniciando);

        var definition = LogisticsData.GetFrete(job.freteScriptableId);
        var empresas = Empresas;
        var pickupAt = currentEmpresa.IsAlive() ? currentEmpresa : empresas?.GetFreteStartEmpresa(job);
        if (job.isReboque && job.reboqueType == ReboqueType.ReboqueEmpresa)
        {
            job.cargaState = CargaState.Carregado;
            SpawnJobTrailer(GetReboqueFreteSpawnData(job), job);
        }
        else if (pickupAt?.GetExportParkingZone(definition) is { } zone && Parking is { } parking)
        {
            parking.EnableParking(zone, job.isReboque, OnPickupParked);
        }
        else
        {
            Debug.LogWarning("[GameplayFreteManager] Nenhuma vaga de carga para o frete " + job.freteScriptableId);
        }

        if (empresas?.GetFreteStartEmpresa(job) is { } start)
        {
            if (start.GetExportParkingZone(definition)?.spawnTruck is not { } slot)
            {
                GameDataManager.SaveGame(true);
                return;
            }
            job.gameplayData.lastPosition = OriginShiftManager.AbsoluteOf(slot.Position);
            job.gameplayData.lastRotation = slot.Rotation;
        }
        else if (GameplayTruckManager.local?.playerVehicle is { } truck && truck.IsAlive())
        {
            job.gameplayData.lastPosition = OriginShiftManager.AbsoluteOf(truck.Transform.Position);
            job.gameplayData.lastRotation = truck.Transform.Rotation;
        }
        GameDataManager.SaveGame(true);
    }

    /// <summary>At the destination's gate: the delivery parking at its unloading bay. Nothing without the destination in the scene.</summary>
    public void FinishFrete()
    {
        if (Jobs is not { } jobs || Empresas?.GetFreteDestinyEmpresa(jobs.currentJob) is not { } destiny) return;
        Debug.Log("finalizando o frete");
        UpdateFreteState(FreteJobState.Entregando);
        var job = jobs.currentJob;
        if (destiny.GetImportParkingZone(LogisticsData.GetFrete(job.freteScriptableId)) is { } zone && Parking is { } parking)
            parking.EnableParking(zone, job.isReboque, OnDeliveryParked);
        else
            Debug.LogWarning("[GameplayFreteManager] Nenhuma vaga de descarga para o frete " + job.freteScriptableId);
        GameDataManager.SaveGame(true);
    }

    /// <summary>The developer's completion: the active job is delivered at once, without parking.</summary>
    public void CompleteFreteNow()
    {
        if (!JobIsActive) return;
        if (GameStateManager.Instance.CurrentState == GameState.Paused) GameStateManager.Instance.SetState(GameState.Gameplay);
        CompleteFrete();
    }

    /// <summary>Sets the state and refreshes what follows it: the GPS target, the cargo shown and the destination markers.</summary>
    public void UpdateFreteState(FreteJobState NewState)
    {
        if (Jobs is not { } jobs) return;
        jobs.currentJob.jobState = NewState;
        UpdateGPS();
        UpdatePlayerFrete();
        RefreshCompanies();
    }

    /// <summary>
    /// Where the GPS leads by the job's state: the loading bay (or the lent trailer waiting there) while waiting for
    /// pickup, the destination's gate while driving, its unloading bay while delivering; none without an active job
    /// or a registered company. A target that moves (the lent trailer) is followed.
    /// </summary>
    public Vector3? GpsTarget => gpsTarget.IsAlive() ? gpsTarget.Position : null;

    public bool HasJob => JobIsActive;

    /// <summary>
    /// While a job waits for its lent company trailer, or its trailer stands uncoupled on the way (a job resumed after
    /// a restart brings it back at the pickup), and the truck has none coupled: the time to back under it and couple it.
    /// </summary>
    public bool WaitsForTrailerCoupling =>
        JobIsActive && Jobs is { currentJob: { isReboque: true, reboqueType: ReboqueType.ReboqueEmpresa, jobState: FreteJobState.Iniciando } }
        && !TruckHasTrailerCoupled()
        || TrailerLeftBehind;

    /// <summary>A trailer job on its way whose trailer stands in the scene without the truck coupled to it.</summary>
    private bool TrailerLeftBehind =>
        JobIsActive && Jobs is { currentJob: { isReboque: true, jobState: FreteJobState.Transportando } job }
        && JobTrailer(job) is not null && !TruckHasTrailerCoupled();

    private Transform? gpsTarget;

    /// <summary>
    /// Points the GPS at the job's next target, with the way into the target company's yard from its gate, and has
    /// the world map route to the destination city from the truck's last recorded position; without an active job
    /// the routes go away.
    /// </summary>
    public void UpdateGPS()
    {
        gpsTarget = null;
        YardWayIn? way = null;
        var gps = Gps.GpsSystem.Instance;
        ServiceLocator.TryGet<Gps.WorldMap>(out var map);
        if (!map.IsAlive()) map = null;
        if (JobIsActive && Jobs is { } jobs && LogisticsData.GetFrete(jobs.currentJob.freteScriptableId) is { } definition)
        {
            var job = jobs.currentJob;
            if (Empresas is { } empresas)
            {
                var (company, target, front) = TrailerLeftBehind ? TrailerTarget(job, empresas) : job.jobState switch
                {
                    FreteJobState.Iniciando => PickupTarget(job, empresas.GetFreteStartEmpresa(job), definition),
                    FreteJobState.Transportando => Target(empresas.GetFreteDestinyEmpresa(job), e => e.empresaTrigger?.Transform, 0f),
                    FreteJobState.Entregando => Target(empresas.GetFreteDestinyEmpresa(job), e => e.GetImportParkingZone(definition)?.Transform, BayFront),
                    _ => (null, null, 0f),
                };
                if (target.IsAlive())
                {
                    gpsTarget = target;
                    way = company?.Yard is { } yard ? new YardWayIn(yard, target, front) : null;
                    gps?.UpdateDestination(target.Position, way);
                }
            }
            if (job.jobState is FreteJobState.Iniciando or FreteJobState.Transportando or FreteJobState.Entregando
                && map is not null && definition.endCity is { } endCity)
                map.CalculateRoute(endCity, OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition), true);
        }
        else
        {
            map?.RemoveRoute();
        }
        if (gps is null) return;
        gps.UpdateState(gpsTarget is null ? Gps.GpsSystem.GpsState.none : Gps.GpsSystem.GpsState.calculating);
        // A route to nowhere would stay drawn without this.
        if (gpsTarget is null) gps.ErasePath();
    }

    /// <summary>The open end of a bay lies half its length ahead of its centre.</summary>
    private const float BayFront = MapYard.BayLength / 2f;

    /// <summary>A truck coupled to a trailer stands this far ahead of it; the way comes in from there.</summary>
    private const float TrailerFront = MapSpawnSite.TrailerBehindTruck;

    private static (Empresa?, Transform?, float) Target(Empresa? company, Func<Empresa, Transform?> target, float front) =>
        company is null ? (null, null, 0f) : (company, target(company), front);

    /// <summary>The lent trailer once it stands in the scene, else the loading bay.</summary>
    private static (Empresa?, Transform?, float) PickupTarget(FreteJobData job, Empresa? start, LogisticsFrete definition)
    {
        if (job.isReboque && job.reboqueType == ReboqueType.ReboqueEmpresa && JobTrailer(job) is { } trailer) return (start, trailer, TrailerFront);
        return Target(start, e => e.GetExportParkingZone(definition)?.Transform, BayFront);
    }

    /// <summary>The job's trailer left standing, led to through the yard it stands on (the start's or the destination's).</summary>
    private static (Empresa?, Transform?, float) TrailerTarget(FreteJobData job, EmpresasManager empresas)
    {
        var trailer = JobTrailer(job)!;
        var at = OriginShiftManager.AbsoluteOf(trailer.Position);
        var yard = new[] { empresas.GetFreteStartEmpresa(job), empresas.GetFreteDestinyEmpresa(job) }
            .FirstOrDefault(e => e?.Yard is { } y && y.Contains(at.X, at.Z));
        return (yard, trailer, TrailerFront);
    }

    /// <summary>The job's trailer (lent or the player's own) among the player's spawned vehicles, or none.</summary>
    private static Transform? JobTrailer(FreteJobData job)
    {
        if (GameplayTruckManager.local is not { } manager || !manager.IsAlive() || manager.playerTrailer is not { } trailer || !trailer.IsAlive()) return null;
        var instance = trailer.GetComponent<Vehicles.Trailer.TrailerInstance>();
        return instance is null || instance.InventoryIdSync.Value == job.reboqueData.saveKey ? trailer.Transform : null;
    }

    private static bool TruckHasTrailerCoupled() =>
        GameplayTruckManager.local is { } manager && manager.IsAlive() && manager.GetAttachedTrailer() is not null;

    /// <summary>The cargo shown on the player's truck and trailer follows the job, on the owner's client.</summary>
    public void UpdatePlayerFrete()
    {
        if (!IsClientInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return;
        }
        if (!IsOwner || GameplayTruckManager.local is not { } manager || !manager.IsAlive()) return;
        var job = currentFreteJob;
        if (manager.playerVehicle is { } truck && truck.IsAlive() && truck.GetComponent<Carga>() is { } truckCargo) truckCargo.SetCargoFromJob(job);
        if (manager.playerTrailer is { } trailer && trailer.IsAlive() && trailer.GetComponent<Carga>() is { } trailerCargo) trailerCargo.SetCargoFromJob(job);
    }

    /// <summary>
    /// One tick: the time of a job being driven (Transportando, Entregando) is added to it, with the recorded drive;
    /// in any other state the timer stops and its leftover is dropped.
    /// </summary>
    public void Tick()
    {
        var job = currentFreteJob;
        if (job is null || !job.HasFrete || job.jobState is not (FreteJobState.Transportando or FreteJobState.Entregando))
        {
            IsTimerFreteActive = false;
            timerFrete = 0f;
            return;
        }
        IsTimerFreteActive = true;
        job.gameplayData.elapsedTime += timerFrete;
        timerFrete = 0f;
        GameplayTruckSimulator.local?.ApplyFretePosition();
    }

    internal static void ResetForTests() => Local = null;

    /// <summary>Makes a flow outside networked play the local one; for tests of the flow alone.</summary>
    internal static void SetLocalForTests(GameplayFreteManager? flow)
    {
        Local?.Unsubscribe();
        Local = flow;
        flow?.Subscribe();
    }

    private void OnPickupParked()
    {
        if (!JobIsActive || Jobs is not { } jobs) return;
        jobs.currentJob.jobState = FreteJobState.Transportando;
        jobs.currentJob.cargaState = CargaState.Carregado;
        UpdateFreteState(FreteJobState.Transportando);
        GameDataManager.SaveGame(true);
    }

    private void OnDeliveryParked()
    {
        if (Jobs?.currentJob.jobState != FreteJobState.Entregando) return;
        CompleteFrete();
    }

    private void CompleteFrete()
    {
        if (Jobs is not { } jobs) return;
        var job = jobs.currentJob;
        job.cargaState = CargaState.Descarregado;
        UpdateFreteState(FreteJobState.Completado);
        if (job.isReboque && job.reboqueType == ReboqueType.ReboqueEmpresa)
        {
            if (GameplayTruckManager.local?.playerVehicle is { } truck && truck.IsAlive()) GameplayTruckSimulator.DetachTrailer(truck.GameObject);
            GameplayTruckSimulator.local?.RespawnTrailer(true);
        }
        ResultScreen()?.ShowCompletedFrete(job);
        GameDataManager.SaveGame(true);
    }

    private static CompletedFreteScreen? ResultScreen() =>
        ServiceLocator.TryGet(out SharedTruckSimulatorScreens shared) && shared.IsAlive() && shared.completedFreteScreen is CompletedFreteScreen screen && screen.IsAlive()
            ? screen
            : UIManager.GetScreen<CompletedFreteScreen>();

    private void OnResultClosed(FreteJobData job)
    {
        if (!job.isVehicleAlugado || VehicleInventoryManager.ExistAlugadoVehicle(job.vehicleAlugado.saveKey)) return;
        PopupUI.WarningMessage(Localization.GetText(RentedTruckReturnedKey), null, false);
        GameplayTruckSimulator.local?.ChangeVehicle();
    }

    private void OnCancelJob(FreteJobData job)
    {
        var definition = LogisticsData.GetFrete(job.freteScriptableId);
        if (Parking is { } parking && Empresas is { } empresas)
        {
            if (job.jobState == FreteJobState.Entregando) parking.StopParking(empresas.GetFreteDestinyEmpresa(job)?.GetImportParkingZone(definition));
            else if (job.jobState == FreteJobState.Iniciando) parking.StopParking(empresas.GetFreteStartEmpresa(job)?.GetExportParkingZone(definition));
        }
        job.jobState = FreteJobState.Cancelado;
        IsTimerFreteActive = false;
        timerFrete = 0f;
        if (job.isReboque && job.reboqueType == ReboqueType.ReboqueEmpresa) GameplayTruckSimulator.local?.RespawnTrailer(true);
        UpdateGPS();
        UpdatePlayerFrete();
        // The cancelled job's destination shows no marker any more.
        RefreshCompanies();
    }

    private void OnGameplaySceneLoaded(GameplayScene scene)
    {
        if (Jobs is not { } jobs) return;
        var job = jobs.currentJob;
        if (job.jobState == FreteJobState.Iniciando)
        {
            job.jobState = FreteJobState.Transportando;
            job.cargaState = CargaState.Carregado;
            UpdateFreteState(FreteJobState.Transportando);
        }
        else if (job.jobState == FreteJobState.Entregando)
        {
            FinishFrete();
        }
        UpdateGPS();
    }

    private void OnTrailerBound(NetworkObject trailer) => WatchTrailer(trailer.GameObject);

    private void OnTruckBound(NetworkObject truck) => WatchTruck(truck.GameObject);

    /// <summary>A bound trailer: its coupling can be the pickup, and a lent one waiting for it is where the GPS leads.</summary>
    internal void WatchTrailer(GameObject trailer)
    {
        if (watchedTrailer is not null)
        {
            watchedTrailer.OnAttach -= OnTrailerAttached;
            watchedTrailer.OnDetach -= OnTrailerDetached;
        }
        watchedTrailer = trailer.GetComponent<TrailerModuleWrapper>()?.Module;
        if (watchedTrailer is not null)
        {
            watchedTrailer.OnAttach += OnTrailerAttached;
            watchedTrailer.OnDetach += OnTrailerDetached;
        }
        UpdatePlayerFrete();
        if (currentFreteJob is { isReboque: true, jobState: FreteJobState.Iniciando or FreteJobState.Transportando }) UpdateGPS();
    }

    /// <summary>A bound truck: its hitch reports the coupling of any trailer, the player's own included.</summary>
    internal void WatchTruck(GameObject truck)
    {
        if (watchedHitch is not null) watchedHitch.OnAttach -= OnHitchAttached;
        watchedHitch = truck.GetComponent<TrailerHitchModuleWrapper>()?.Module;
        if (watchedHitch is not null) watchedHitch.OnAttach += OnHitchAttached;
        UpdatePlayerFrete();
    }

    private void OnTrailerAttached(TrailerHitchModule hitch) => PickUpByCoupling();

    /// <summary>A trailer job's trailer left behind on the way is where the GPS leads until it is coupled again.</summary>
    private void OnTrailerDetached()
    {
        if (currentFreteJob is { isReboque: true, jobState: FreteJobState.Transportando }) UpdateGPS();
    }

    private void OnHitchAttached(TrailerModule trailer) => PickUpByCoupling();

    /// <summary>Coupling the job's trailer while waiting for pickup picks the cargo up.</summary>
    private void PickUpByCoupling()
    {
        if (JobIsActive && Jobs is { currentJob: { isReboque: true, jobState: FreteJobState.Transportando } }) UpdateGPS();
        if (!JobIsActive || Jobs is not { } jobs || !jobs.currentJob.isReboque || jobs.currentJob.jobState != FreteJobState.Iniciando) return;
        jobs.currentJob.cargaState = CargaState.Carregado;
        UpdateFreteState(FreteJobState.Transportando);
        GameDataManager.SaveGame(true);
    }

    private static void RefreshCompanies()
    {
        if (Empresas is not { } empresas) return;
        foreach (var empresa in empresas.empresas.Values)
            if (empresa.IsAlive()) empresa.UpdateState();
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        ServiceLocator.RegisterOrReplace<IJobHintSource>(this);
        GameplayTruckManager.OnTrailerInit += OnTrailerBound;
        GameplayTruckManager.OnVehicleInit += OnTruckBound;
        GameplayScene.OnGameplaySceneLoaded += OnGameplaySceneLoaded;
        CompletedFreteScreen.OnCloseCompletedFreteScreen += OnResultClosed;
        FreteJobListPanel.OnSelectFrete += OnSelectFrete;
        SearchFreteEmpresasPanel.OnSelectFrete += OnSearchSelectFrete;
        LogisticJobManager.OnCancelJob += OnCancelJob;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        if (ServiceLocator.TryGet<IJobHintSource>(out var hint) && ReferenceEquals(hint, this)) ServiceLocator.Unregister<IJobHintSource>();
        GameplayTruckManager.OnTrailerInit -= OnTrailerBound;
        GameplayTruckManager.OnVehicleInit -= OnTruckBound;
        GameplayScene.OnGameplaySceneLoaded -= OnGameplaySceneLoaded;
        CompletedFreteScreen.OnCloseCompletedFreteScreen -= OnResultClosed;
        FreteJobListPanel.OnSelectFrete -= OnSelectFrete;
        SearchFreteEmpresasPanel.OnSelectFrete -= OnSearchSelectFrete;
        LogisticJobManager.OnCancelJob -= OnCancelJob;
        if (watchedTrailer is not null)
        {
            watchedTrailer.OnAttach -= OnTrailerAttached;
            watchedTrailer.OnDetach -= OnTrailerDetached;
        }
        if (watchedHitch is not null) watchedHitch.OnAttach -= OnHitchAttached;
        watchedTrailer = null;
        watchedHitch = null;
    }
}
