/*
 * Checks which truck and trailer belong to a job, where the trailer is spawned, what saving takes
 * over, and how coupling a trailer counts as pickup. The first class mostly calls the static
 * lookups of GameplayFreteManager with jobs it shapes by hand, so few tests need the world to run.
 * The second adds a semi truck and a trailer to the rig and has the flow watch both, after which
 * attaching through the hitch drives the job state. For trailer jobs the coupling replaces the
 * parking on the loading bay that body jobs need.
 */
using System.Numerics;
using Game.Core;
using Game.Freight;
using Game.Garage;

namespace Game.Tests.Freight.Jobs;

/// <summary>Which vehicles carry the job, where its trailer is spawned and what a save takes of the live job.</summary>
public sealed class JobVehiclesTests : IDisposable
{
    private readonly JobRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Null stands for no trailer of the player's own, which makes the generated offer one with a
    /// lent trailer.
    /// </summary>
    private FreteJobData LentTrailerOffer() => rig.Jobs.GenerateJobDataCarreta([rig.Frete], null).Single();

    [Fact]
    public void AJustStartedLentTrailerJobIsLoadedAndItsTrailerGoesOnTheLoadingBaysTrailerSlot()
    {
        rig.Flow.StartFrete(LentTrailerOffer());
        var job = rig.Job;

        var record = GameplayFreteManager.GetReboqueFreteSpawnData(job);

        Assert.Equal(FreteJobState.Iniciando, job.jobState);
        Assert.Equal(CargaState.Carregado, job.cargaState);
        Assert.StartsWith(ReboqueInventoryManager.CompanyKeyPrefix, record.inventoryKey);
        Assert.Equal(job.reboqueData.scriptableObjectKey, record.prefabId);
        // A job still in Iniciando takes the loading bay's trailer slot, not the pose in its
        // gameplay data.
        Assert.Equal(rig.ExportZone.spawnReboque!.Position, record.position);
        Assert.True(ReboqueInventoryManager.ExistReboqueEmpresa(record.inventoryKey));
        // No parking: the coupling of the lent trailer is the pickup.
        Assert.Null(rig.Parking.zonaAtual);
    }

    [Fact]
    public void ADrivenTrailerJobRespawnsItsTrailerAtItsSavedPoseAndABodyJobHasNoTrailerRecord()
    {
        // A job built by hand and never started in the flow. The state Transportando is what makes
        // the saved trailer pose count instead of the loading bay.
        var job = new FreteJobData(LentTrailerOffer()) { jobState = FreteJobState.Transportando };
        job.gameplayData.trailerLastPosition = new Vector3(12f, 1f, -7f);
        job.gameplayData.trailerLastRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        var record = GameplayFreteManager.GetReboqueFreteSpawnData(job);
        var body = GameplayFreteManager.GetReboqueFreteSpawnData(rig.Offer());

        Assert.Equal(job.gameplayData.trailerLastPosition, record.position);
        Assert.Equal(job.gameplayData.trailerLastRotation, record.rotation);
        // A body job yields a default record, with no prefab, zero position and default rotation.
        // Callers can tell by the null prefabId that there is nothing to spawn.
        Assert.Null(body.prefabId);
        Assert.Equal(Vector3.Zero, body.position);
        Assert.Equal(default, body.rotation);
        Assert.Null(GameplayFreteManager.GetReboqueFreteData(rig.Offer()));
    }

    /// <summary>
    /// The first row has no old text and expects the defaults. The second has a front height of 0.4
    /// in the old JSON form, which must arrive in the new record.
    /// </summary>
    [Theory]
    [InlineData(null, float.NaN)]
    [InlineData("{\"bodyHeightModuleSaveDatas\":[{\"moduleId\":\"" + LegacyFront + "\",\"height\":0.4}]}", 0.4f)]
    public void ALentTrailerSavedWithoutACustomizationRecordGetsOneFromItsOldTextOrAnEmptyOne(string? oldText, float frontHeight)
    {
        var job = new FreteJobData(LentTrailerOffer());
        // Puts the job in the shape of a save without a customization record. The lookup below has
        // to fill the record in on the job itself, since the assertions read it from there.
        job.reboqueData.customizationData = null!;
        job.reboqueData.customizationJson = oldText;

        GameplayFreteManager.GetReboqueFreteSpawnData(job);

        Assert.NotNull(job.reboqueData.customizationData);
        // NaN: the height an empty record starts with.
        float expected = float.IsNaN(frontHeight) ? new TrailerCustomizationData().suspensionData.frontHeight : frontHeight;
        Assert.Equal(expected, job.reboqueData.customizationData.suspensionData.frontHeight, 3);
    }

    [Fact]
    public void SavingATrailerJobWhoseTrailerIsNotSpawnedOnlyHandsTheRecordToTheProgress()
    {
        rig.Flow.StartFrete(LentTrailerOffer());
        var job = rig.Job;
        // No trailer is spawned, so there is no live pose to read. This one must survive the save
        // rather than be overwritten.
        job.gameplayData.trailerLastPosition = new Vector3(3f, 0f, 4f);
        // A different job object is put in the progress, so finding the live one there afterwards
        // proves that the save handed it over.
        GameDataContent.gameData.freteJob = new FreteJobData();

        rig.Flow.SaveGameplayData();

        Assert.Same(job, GameDataContent.gameData.freteJob);
        Assert.Equal(new Vector3(3f, 0f, 4f), job.gameplayData.trailerLastPosition);
    }

    [Fact]
    public void TheJobsTruckIsTheSelectedOneWithoutAJobTheRentedOneForARentedJobElseTheOneItStartedWith()
    {
        var selected = VehicleInventoryManager.GetPlayerSelectedVehicle();
        var job = rig.Offer();
        job.playerSavedVehicleKey = selected!.saveKey;

        Assert.Same(selected, GameplayFreteManager.GetVehicleFreteData(null));
        // A blank job record is treated like no job at all, and the selected truck is returned.
        Assert.Same(selected, GameplayFreteManager.GetVehicleFreteData(new FreteJobData()));
        Assert.Same(selected, GameplayFreteManager.GetVehicleFreteData(job));
        // The flag alone switches the answer to the job's own rented vehicle, although
        // playerSavedVehicleKey is still set.
        job.isVehicleAlugado = true;
        Assert.Same(job.vehicleAlugado, GameplayFreteManager.GetVehicleFreteData(job));
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the id has to stay a const for the
    /// InlineData row above.
    /// </summary>
    private const string LegacyFront = LegacyCustomizationConversion.FrontHeightId;
}

/// <summary>Trailer jobs picked up by coupling, with a semi truck and a bare trailer on flat ground.</summary>
public sealed class TrailerPickupTests : IDisposable
{
    private readonly JobRig rig = new();
    private readonly Kits.VehiclePhysics.VehicleController semi;
    private readonly Kits.VehiclePhysics.Modules.TrailerModule trailer;

    public TrailerPickupTests()
    {
        // At x = 60 the semi is clear of the start gate, which reaches 4 m from the origin, and of
        // the destination at 200, so no company zone takes part in these tests.
        semi = Vehicles.TestTrucks.Build(Vehicles.TestTrucks.FourByTwo, new Vector3(60f, 0.05f, 0f));
        var go = new Engine.Objects.GameObject("trailer");
        go.Transform.Position = new Vector3(60f, 1f, -8f);
        go.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(2.5f, 1f, 12f);
        go.AddComponent<Engine.Physics.Rigidbody>();
        go.AddComponent<Kits.VehiclePhysics.VehicleController>();
        trailer = go.AddComponent<Kits.VehiclePhysics.Modules.TrailerModuleWrapper>().Module;
        // Steps the new vehicles before the flow starts to watch them and before a test uses the
        // hitch.
        rig.Ui.Step(2);
        // The rig bound its own rigid truck to the player, so the semi and the trailer are handed
        // to the flow explicitly for their coupling to be noticed.
        rig.Flow.WatchTruck(semi.GameObject);
        rig.Flow.WatchTrailer(go);
    }

    public void Dispose() => rig.Dispose();

    private Kits.VehiclePhysics.Modules.TrailerHitchModule Hitch => semi.GetComponent<Kits.VehiclePhysics.Modules.TrailerHitchModuleWrapper>()!.Module;

    [Fact]
    public void ALentTrailerJobWaitsForItsTrailerAndCouplingItIsThePickup()
    {
        rig.Flow.StartFrete(rig.Jobs.GenerateJobDataCarreta([rig.Frete], null).Single());
        rig.Ui.Step(10);
        Assert.Equal(FreteJobState.Iniciando, rig.Job.jobState);

        // No step follows: the job must have changed state, and the progress with it, by the time
        // the attach returns.
        Hitch.AttachTrailer(trailer);

        Assert.Equal(FreteJobState.Transportando, rig.Job.jobState);
        Assert.Equal(CargaState.Carregado, rig.Job.cargaState);
        Assert.Equal(FreteJobState.Transportando, GameDataContent.gameData.freteJob!.jobState);
    }

    [Fact]
    public void RecouplingTheOwnTrailerWhileWaitingForPickupPicksTheCargoUpAndMarksItLoaded()
    {
        // Takes the first listed trailer whose cargo category this freight accepts. First throws
        // if there is none, so the test depends on the catalogue holding one.
        var own = ReboqueInventoryManager.AddReboqueFromScriptable(ReboqueDataListSO.GetDataList()!.reboques.First(r => r.cargoCategorySO is not null && rig.Frete.CanLoad(r.cargoCategorySO)));
        var offer = rig.Jobs.GenerateJobDataCarreta([rig.Frete], own).Single();
        // Coupled before the job starts, so this attach is not the pickup and the job still begins
        // in Iniciando.
        Hitch.AttachTrailer(trailer);
        rig.Flow.StartFrete(offer);
        Assert.Equal(ReboqueType.ReboquePlayer, rig.Job.reboqueType);
        Assert.Equal(FreteJobState.Iniciando, rig.Job.jobState);

        // The trailer is already on the hitch, so it must be detached before a new attach can act
        // as the pickup.
        Hitch.Detach();
        Hitch.AttachTrailer(trailer);

        Assert.Equal(FreteJobState.Transportando, rig.Job.jobState);
        Assert.Equal(CargaState.Carregado, rig.Job.cargaState);
    }

    [Fact]
    public void CouplingATrailerDuringABodyJobChangesNothing()
    {
        rig.Flow.StartFrete(rig.Offer());

        // A body job is picked up by parking, so a coupling must not move it on even though the
        // flow watches both vehicles.
        Hitch.AttachTrailer(trailer);

        Assert.Equal(FreteJobState.Iniciando, rig.Job.jobState);
    }
}
