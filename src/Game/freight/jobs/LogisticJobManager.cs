using Engine.Logging;
using Game.Core;
using Game.Garage;

namespace Game.Freight;

/// <summary>
/// The freight job service of this client, a start-up hook under the persistent holder: restores the saved job
/// (so it must run after the progress is loaded), turns freight definitions into offer records, starts an offer
/// as the current job and cancels it. After start-up <see cref="currentJob"/> is never null; a record without a
/// freight key means that there is no job. Offers are made afresh for every list and never saved. From
/// <see cref="StartNewFreteJob"/> on, the progress's <c>freteJob</c> and <see cref="currentJob"/> are one record.
/// </summary>
public sealed class LogisticJobManager : GameInitialize
{
    private const float LentTrailerPayShare = 0.7f;

    private static LogisticJobManager? _instance;

    public FreteJobData currentJob = new();

    /// <summary>Raised with the job being cancelled, while it is still the current job.</summary>
    public static event Action<FreteJobData>? OnCancelJob;

    /// <summary>The registered manager, cached on first use; fails while none is registered.</summary>
    public static LogisticJobManager Instance
    {
        get
        {
            if (_instance is { Destroyed: false }) return _instance;
            _instance = ServiceLocator.Get<LogisticJobManager>();
            return _instance;
        }
    }

    private static GameData Progress => GameDataContent.gameData;

    public override void OnInitGame()
    {
        base.OnInitGame();
        if (ServiceLocator.Register(this)) LoadSavedJob();
    }

    /// <summary>Makes a copy of the saved job the current one (an empty record when none is saved) and re-lends its company trailer.</summary>
    public void LoadSavedJob()
    {
        currentJob = new FreteJobData();
        if (Progress.freteJob is { } saved && saved.HasFrete) currentJob = new FreteJobData(saved);
        if (currentJob.isReboque && currentJob.reboqueType == ReboqueType.ReboqueEmpresa
            && !ReboqueInventoryManager.ExistReboqueEmpresa(currentJob.reboqueData.saveKey))
        {
            LendCompanyTrailer(currentJob);
            Debug.Log("#JOB MANAGER# Adicionando reboque da empresa");
        }
    }

    /// <summary>A job is held and none of its finished states is reached.</summary>
    public bool IsJobActive() =>
        currentJob is not null && currentJob.HasFrete
        && currentJob.jobState is not (FreteJobState.Completado or FreteJobState.Cancelado or FreteJobState.Falhado);

    /// <summary>
    /// Trailer offers, one per usable definition in the given order. With <paramref name="reboque"/> (the player's own
    /// trailer, known to the trailer catalogue) only definitions it can carry are offered, at the full pay; without
    /// one, each offer lends the first catalogue trailer of a random accepted category and pays 70 %. Definitions with
    /// no trailer masses, or with no catalogue trailer for any accepted category, are left out.
    /// </summary>
    /// <param name="forcePlayerReboque">has no effect.</param>
    public List<FreteJobData> GenerateJobDataCarreta(IEnumerable<LogisticsFrete> fretesScriptables, ReboqueItemInventory? reboque, bool forcePlayerReboque = false)
    {
        var catalogue = ReboqueDataListSO.GetDataList();
        var ownEntry = reboque is null ? null : catalogue?.GetReboque(reboque.scriptableObjectKey);
        var offers = new List<FreteJobData>();
        foreach (var frete in fretesScriptables)
        {
            if (!frete.avaliableOnList) continue;
            if (frete.carretasPesos.Count == 0)
            {
                Debug.LogWarning($"Frete '{frete.Name}' has no trailer masses; it is not offered for trailers");
                continue;
            }
            var job = new FreteJobData
            {
                freteScriptableId = frete.freteKey,
                isReboque = true,
                mass = frete.carretasPesos[LogisticsRandom.Range(0, frete.carretasPesos.Count)],
            };
            job.gains = frete.GetGainPerMass(job.mass);

            if (reboque is not null && ownEntry is not null)
            {
                // An own trailer that cannot carry the cargo would leave a job nothing can take.
                if (!frete.CanLoad(ownEntry.cargoCategorySO)) continue;
                job.reboqueData = new ReboqueItemInventory(reboque);
                job.reboqueType = ReboqueType.ReboquePlayer;
                Debug.Log("Frete gerado: " + frete.Name + " carreta player: " + ownEntry.reboqueSOKey);
                offers.Add(job);
                continue;
            }

            var lent = LentTrailerFor(frete, catalogue);
            if (lent is null)
            {
                Debug.LogWarning($"Frete '{frete.Name}' accepts no trailer category that the trailer catalogue has; it is not offered");
                continue;
            }
            job.reboqueData = new ReboqueItemInventory(new ReboqueItemInventory
            {
                scriptableObjectKey = lent.reboqueSOKey,
                saveKey = ReboqueInventoryManager.CompanyKeyPrefix + Guid.NewGuid().ToString("D"),
            });
            job.reboqueType = ReboqueType.ReboqueEmpresa;
            job.gains = JobMoney.Round(job.gains * LentTrailerPayShare);
            offers.Add(job);
        }
        return offers;
    }

    /// <summary>Body offers for rigid trucks, one per usable definition; definitions with no body masses are left out.</summary>
    public List<FreteJobData> GenerateJobDataCarroceria(IEnumerable<LogisticsFrete> fretesScriptables)
    {
        var offers = new List<FreteJobData>();
        foreach (var frete in fretesScriptables)
        {
            if (!frete.avaliableOnList) continue;
            if (frete.carroceriaPesos.Count == 0)
            {
                Debug.LogWarning($"Frete '{frete.Name}' has no body masses; it is not offered for rigid trucks");
                continue;
            }
            var job = new FreteJobData
            {
                freteScriptableId = frete.freteKey,
                mass = frete.carroceriaPesos[LogisticsRandom.Range(0, frete.carroceriaPesos.Count)],
            };
            job.gains = frete.GetGainPerMass(job.mass);
            offers.Add(job);
        }
        return offers;
    }

    /// <summary>
    /// Makes a copy of <paramref name="newFrete"/> the current job and the progress's job (one shared record from
    /// here on), with the selected truck and, for a lent trailer, the trailer lent and the cargo loaded. Does not save.
    /// </summary>
    public void StartNewFreteJob(FreteJobData newFrete)
    {
        ArgumentNullException.ThrowIfNull(newFrete);
        Progress.freteJob = new FreteJobData(newFrete);
        currentJob = new FreteJobData(newFrete);

        var truck = VehicleInventoryManager.GetPlayerSelectedVehicle();
        if (truck is not null && (truck.isAlugado || VehicleInventoryManager.ExistAlugadoVehicle(truck.saveKey)))
        {
            currentJob.vehicleAlugado = new VehicleItemInventory(truck);
            currentJob.isVehicleAlugado = true;
        }
        if (currentJob.isReboque && currentJob.reboqueType == ReboqueType.ReboqueEmpresa)
        {
            currentJob.cargaState = CargaState.Carregado;
            LendCompanyTrailer(currentJob);
        }
        currentJob.playerSavedVehicleKey = truck?.saveKey;
        Progress.freteJob = currentJob;
    }

    /// <summary>Cancels the active job: raises <see cref="OnCancelJob"/>, then clears the saved and current job. Without an active job does nothing.</summary>
    public void CancelJob()
    {
        if (!IsJobActive()) return;
        OnCancelJob?.Invoke(currentJob);
        Progress.freteJob = new FreteJobData();
        LoadSavedJob();
    }

    /// <summary>The job's truck in the inventory: the rented one when the job was started with it, else the player's.</summary>
    public static VehicleItemInventory? GetVehicle(FreteJobData freteJobData) =>
        VehicleInventoryManager.GetVehicle(freteJobData.isVehicleAlugado ? freteJobData.vehicleAlugado.saveKey : freteJobData.playerSavedVehicleKey);

    /// <summary>The job's trailer record; null for a body job.</summary>
    public static ReboqueItemInventory? GetReboque(FreteJobData freteJobData) => freteJobData.isReboque ? freteJobData.reboqueData : null;

    public static float CalcularXP(float distanciaKm, float pesoKg, float xpFactor) => pesoKg / 1000f * distanciaKm * xpFactor;

    /// <summary>
    /// The first catalogue trailer of a random accepted category. Only categories some catalogue trailer carries
    /// take part in the draw, so a definition is never offered with a trailer that does not exist.
    /// </summary>
    private static ReboqueDataSO? LentTrailerFor(LogisticsFrete frete, ReboqueDataListSO? catalogue)
    {
        if (catalogue is null) return null;
        var carried = frete.carretasAceitas.Where(c => catalogue.GetAnyReboqueByCargo(c) is not null).ToList();
        if (carried.Count == 0) return null;
        return catalogue.GetAnyReboqueByCargo(carried[LogisticsRandom.Range(0, carried.Count)]);
    }

    /// <summary>Adds a copy of the job's trailer to this run's company trailers; the job keeps the key the list settled on.</summary>
    private static void LendCompanyTrailer(FreteJobData job)
    {
        var lent = ReboqueInventoryManager.AddReboqueEmpresa(new ReboqueItemInventory(job.reboqueData));
        job.reboqueData.saveKey = lent.saveKey;
    }

    /// <summary>Forgets the cached manager and the cancel handlers; for tests that start a fresh world.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        OnCancelJob = null;
    }
}
