/*
 * Follows a freight job through LogisticJobManager: starting, being active, cancelling, saving and
 * restoring. The manager's currentJob is compared with the job record in GameDataContent.gameData
 * and with the lent trailers in tempGameData, both reached through static members. A test
 * therefore opens a GameTestWorld before it touches the manager or the progress. Two worlds opened
 * one after the other on the same temporary folder act as quitting and restarting the game: the
 * second boots from what the first saved.
 */
using Engine.Logging;
using Game.Core;
using Game.Freight;
using Game.Garage;

namespace Game.Tests.Freight;

public sealed class LogisticJobManagerTests : IDisposable
{
    private readonly TempFolder data = new();
    /// <summary>
    /// Created before the test body runs, so messages logged while a manager loads its job are
    /// captured too.
    /// </summary>
    private readonly LogCapture log = new();

    /// <summary>
    /// xUnit calls this after the test method, when worlds opened with using are already disposed,
    /// so the folder is released after its last user.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Looks the data up on each access, so after a second world has booted it gives the current
    /// data and not a kept reference.
    /// </summary>
    private static GameData Progress => GameDataContent.gameData;

    private static List<ReboqueItemInventory> CompanyTrailers => GameDataContent.tempGameData.vehicleInventory.reboquesEmpresa;

    /// <summary>
    /// Builds a new offer with its own trailer record on each call, so a test can change it without
    /// touching another.
    /// </summary>
    private static FreteJobData LentOffer() => new()
    {
        freteScriptableId = "F1", mass = 20000, gains = 4900, isReboque = true, reboqueType = ReboqueType.ReboqueEmpresa,
        reboqueData = new ReboqueItemInventory { saveKey = "RANDOM_TRAILER_1", scriptableObjectKey = "CARRETA_BAU_3E" },
    };

    /// <summary>
    /// Two conditions must hold: a frete key and a state that is not final. Rows without a key give
    /// false even for Transportando, and rows with F1 give false for Completado, Cancelado and
    /// Falhado.
    /// </summary>
    [Theory]
    [InlineData(null, FreteJobState.Iniciando, false)]
    [InlineData("", FreteJobState.Transportando, false)]
    [InlineData("F1", FreteJobState.Iniciando, true)]
    [InlineData("F1", FreteJobState.Transportando, true)]
    [InlineData("F1", FreteJobState.Entregando, true)]
    [InlineData("F1", FreteJobState.Completado, false)]
    [InlineData("F1", FreteJobState.Cancelado, false)]
    [InlineData("F1", FreteJobState.Falhado, false)]
    public void AJobIsActiveUntilItsFinished(string? key, FreteJobState state, bool active)
    {
        using var game = new GameTestWorld(dataPath: data.Path);
        var manager = FreightFixtures.Manager();
        manager.currentJob = new FreteJobData { freteScriptableId = key, jobState = state };

        Assert.Equal(active, manager.IsJobActive());
    }

    [Fact]
    public void StartingAnOfferSharesOneRecordWithTheProgress()
    {
        using var game = new GameTestWorld(dataPath: data.Path);
        var truck = VehicleInventoryManager.AddVehicle(new VehicleItemInventory { saveKey = "own", scriptableObjectKey = "113HFRONTAL" });
        // The truck is selected before the job starts, because the job takes the selected truck's
        // key as playerSavedVehicleKey.
        VehicleInventoryManager.SetPlayerSelectedVehicle(truck.saveKey);
        var manager = FreightFixtures.Manager();
        var offer = LentOffer();

        manager.StartNewFreteJob(offer);

        // Job and progress are one object, so later changes to currentJob reach the save without
        // copying. The offer is copied instead: its cargaState stays NaoCarregado while the
        // started job has Carregado.
        Assert.Same(manager.currentJob, Progress.freteJob);
        Assert.NotSame(offer, manager.currentJob);
        Assert.Equal("own", manager.currentJob.playerSavedVehicleKey);
        Assert.False(manager.currentJob.isVehicleAlugado);
        Assert.Equal(CargaState.Carregado, manager.currentJob.cargaState);
        Assert.Equal(CargaState.NaoCarregado, offer.cargaState);
        var lent = Assert.Single(CompanyTrailers);
        Assert.Equal("RANDOM_TRAILER_1", lent.saveKey);
        // The company list and the job hold separate trailer records with the same key, so setting
        // a field on one does not change the other.
        Assert.NotSame(lent, manager.currentJob.reboqueData);
        Assert.True(manager.IsJobActive());
        Assert.Same(truck, LogisticJobManager.GetVehicle(manager.currentJob));
        Assert.Same(manager.currentJob.reboqueData, LogisticJobManager.GetReboque(manager.currentJob));
    }

    [Fact]
    public void StartingWithARentedTruckStoresTheRentedTruck()
    {
        using var game = new GameTestWorld(dataPath: data.Path);
        VehicleInventoryManager.AddVehicle(new VehicleItemInventory { saveKey = "own", scriptableObjectKey = "113HFRONTAL" });
        var rented = VehicleInventoryManager.AddVehicleAlugado(new VehicleItemInventory { saveKey = "rented", scriptableObjectKey = "R4406x4", isAlugado = true });
        VehicleInventoryManager.SetPlayerSelectedVehicle("rented");
        var manager = FreightFixtures.Manager();

        // This offer has no trailer, hence the null from GetReboque and the empty company list
        // below.
        manager.StartNewFreteJob(new FreteJobData { freteScriptableId = "F1", mass = 5000, gains = 500 });

        Assert.True(manager.currentJob.isVehicleAlugado);
        Assert.Equal("rented", manager.currentJob.vehicleAlugado.saveKey);
        // The job stores a copy of the rented truck, while GetVehicle returns the inventory's own
        // record.
        Assert.NotSame(rented, manager.currentJob.vehicleAlugado);
        Assert.Equal("rented", manager.currentJob.playerSavedVehicleKey);
        Assert.Same(rented, LogisticJobManager.GetVehicle(manager.currentJob));
        Assert.Null(LogisticJobManager.GetReboque(manager.currentJob));
        Assert.Empty(CompanyTrailers);
    }

    [Fact]
    public void CancellingRaisesTheEventOnceAndLeavesNoJob()
    {
        using var game = new GameTestWorld(dataPath: data.Path);
        var manager = FreightFixtures.Manager();
        var cancelled = new List<(FreteJobData job, bool stillCurrent)>();
        // The handler notes whether the job is still current at the moment of the event. CancelJob
        // must raise it before clearing currentJob, or a listener that reads the manager would
        // find an empty job.
        LogisticJobManager.OnCancelJob += job => cancelled.Add((job, ReferenceEquals(job, manager.currentJob)));

        // With no job running, cancelling raises nothing; the second of the two calls further down
        // repeats this after a real cancel.
        manager.CancelJob();
        Assert.Empty(cancelled);

        manager.StartNewFreteJob(new FreteJobData { freteScriptableId = "F1", gains = 500 });
        var job = manager.currentJob;
        manager.CancelJob();
        manager.CancelJob();

        var (raised, stillCurrent) = Assert.Single(cancelled);
        Assert.Same(job, raised);
        Assert.True(stillCurrent);
        Assert.False(manager.IsJobActive());
        Assert.False(manager.currentJob.HasFrete);
        Assert.False(Progress.freteJob.HasFrete);
        // After a cancel the manager and the progress hold two separate empty records, and the
        // next start makes them one object again.
        Assert.NotSame(Progress.freteJob, manager.currentJob);
    }

    [Fact]
    public void RestoringALentTrailerJobLendsItsTrailerOnce()
    {
        using var game = new GameTestWorld(dataPath: data.Path);
        // The saved job is in place before the manager is created, so neither its creation nor the
        // explicit LoadSavedJob may leave a second trailer or log a second lending.
        Progress.freteJob = LentOffer();
        var manager = FreightFixtures.Manager();
        manager.LoadSavedJob();

        Assert.Single(CompanyTrailers);
        Assert.Equal("RANDOM_TRAILER_1", CompanyTrailers[0].saveKey);
        // Unlike a started job, a restored one is not the progress record itself, so code cannot
        // count on the two being one object after loading.
        Assert.NotSame(Progress.freteJob, manager.currentJob);
        Assert.Single(log.Entries, e => e.Message == "#JOB MANAGER# Adicionando reboque da empresa");
    }

    [Fact]
    public void ASecondManagerIsRefusedAndLoadsNothing()
    {
        using var game = new GameTestWorld(dataPath: data.Path);
        var first = FreightFixtures.Manager();
        // Stored after the first manager exists, so the first has no job to show, and a job in the
        // second would mean that it had loaded despite being refused.
        Progress.freteJob = new FreteJobData { freteScriptableId = "F1" };

        var second = FreightFixtures.Manager();

        Assert.Same(first, LogisticJobManager.Instance);
        Assert.False(second.currentJob.HasFrete);
        Assert.False(first.currentJob.HasFrete);
    }

    [Fact]
    public void WithoutAManagerTheInstanceFails()
    {
        using var game = new GameTestWorld(dataPath: data.Path);

        // The getter throws instead of returning null, so callers need a manager to exist before
        // they read Instance.
        var e = Assert.Throws<InvalidOperationException>(() => LogisticJobManager.Instance);
        Assert.Equal($"Service of type {typeof(LogisticJobManager).FullName} not registered.", e.Message);
    }

    /// <summary>
    /// Mass comes in kilograms and is divided by 1000: 350 km x 20 t x 1.5 = 10500, and 61.3 km x 8
    /// t x 1 = 490.4. Zero distance gives zero experience.
    /// </summary>
    [Theory]
    [InlineData(350f, 20000f, 1.5f, 10500f)]
    [InlineData(0f, 20000f, 1.5f, 0f)]
    [InlineData(61.3f, 8000f, 1f, 490.4f)]
    public void ExperienceIsTonnesTimesKmTimesFactor(float km, float kg, float factor, float expected) =>
        Assert.Equal(expected, LogisticJobManager.CalcularXP(km, kg, factor), 3);

    [Fact]
    public void TheSavedJobIsRestoredAtStartUp()
    {
        string? trailerKey;
        using (var first = new GameTestWorld(dataPath: data.Path).Boot())
        {
            var manager = LogisticJobManager.Instance;
            Assert.False(manager.IsJobActive());
            var offer = LentOffer();
            offer.reboqueData.saveKey = "";
            manager.StartNewFreteJob(offer);
            // These values are set on currentJob alone; they reach the save because a started job
            // is also the progress record.
            manager.currentJob.jobState = FreteJobState.Entregando;
            manager.currentJob.gameplayData.distanceTraveled = 12345f;
            manager.currentJob.gameplayData.trailerLastPosition = new System.Numerics.Vector3(1, 2, 3);
            // Taken from the started job and not from the offer, since the manager gives its copy
            // a key that starts with RANDOM_TRAILER_.
            trailerKey = manager.currentJob.reboqueData.saveKey;
            GameDataManager.SaveGame(false);
        }
        Assert.StartsWith("RANDOM_TRAILER_", trailerKey);

        using var second = new GameTestWorld(dataPath: data.Path).Boot();

        var restored = LogisticJobManager.Instance.currentJob;
        Assert.True(LogisticJobManager.Instance.IsJobActive());
        Assert.Equal(("F1", 20000, 4900, FreteJobState.Entregando, CargaState.Carregado, ReboqueType.ReboqueEmpresa),
            (restored.freteScriptableId, restored.mass, restored.gains, restored.jobState, restored.cargaState, restored.reboqueType));
        Assert.Equal(12345f, restored.gameplayData.distanceTraveled);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), restored.gameplayData.trailerLastPosition);
        Assert.Equal(trailerKey, restored.reboqueData.saveKey);
        // Loading must lend the trailer again under its saved key; a newly made key would cut the
        // link between the job and the company list.
        Assert.Equal(trailerKey, Assert.Single(CompanyTrailers).saveKey);
        Assert.False(string.IsNullOrEmpty(restored.playerSavedVehicleKey));
    }

    [Fact]
    public void AFinishedSavedJobIsKeptButNotActive()
    {
        using (var first = new GameTestWorld(dataPath: data.Path).Boot())
        {
            // Written straight into the progress, past the manager, to save a job that is already
            // finished. Loading keeps its key, and the final state alone makes it inactive.
            Progress.freteJob = new FreteJobData { freteScriptableId = "F1", jobState = FreteJobState.Completado };
            GameDataManager.SaveGame(false);
        }

        using var second = new GameTestWorld(dataPath: data.Path).Boot();

        Assert.Equal("F1", LogisticJobManager.Instance.currentJob.freteScriptableId);
        Assert.False(LogisticJobManager.Instance.IsJobActive());
    }
}
