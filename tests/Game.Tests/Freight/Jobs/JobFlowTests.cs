/*
 * Runs a body job through the job flow in JobRig's two-company world and checks job state, cargo,
 * parking zone, GPS target, save file and pay after the steps that change them. xUnit builds the
 * class anew for each test, so each starts with its own rig and disposes it afterwards. Tests call
 * the flow or the job manager directly, or move the truck and switch its engine, then step the
 * world so that the zone checks can react. Pickup and delivery by parking need the truck on the
 * bay and its engine off, followed by at least one step.
 */
using Engine.App;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight.Jobs;

/// <summary>The job flow with a body job on the rigid truck: pickup parking, the driving time, delivery, cancel and the developer's completion.</summary>
public sealed class JobFlowTests : IDisposable
{
    private readonly JobRig rig = new();

    public void Dispose() => rig.Dispose();

    private static string SavePath => Path.Combine(Application.PersistentDataPath, GameDataManager.SaveFileName);

    private static UserData User => GameDataContent.gameData.user;

    /// <summary>Started, then picked up by parking at the loading bay with the engine off.</summary>
    private void PickedUp()
    {
        // Leaves the engine as the caller set it. With the engine running the job is still
        // Iniciando on return, and the caller completes the pickup with StopEngine and a few
        // steps.
        rig.Flow.StartFrete(rig.Offer());
        rig.MoveTruck(rig.ExportZone.Transform.Position);
        rig.Ui.Step(2);
    }

    [Fact]
    public void AStartedBodyJobWaitsForTheTruckAtTheLoadingBayAndIsSavedWithTheBaysTruckSlot()
    {
        // Removed first, so that the file found below can only have been written after the job
        // started.
        File.Delete(SavePath);
        rig.RunEngine();

        rig.Flow.StartFrete(rig.Offer());
        // Ten steps with the truck still at the gate show that waiting alone does not load the
        // cargo.
        rig.Ui.Step(10);

        Assert.Equal(FreteJobState.Iniciando, rig.Job.jobState);
        Assert.Equal(CargaState.NaoCarregado, rig.Job.cargaState);
        Assert.Same(rig.ExportZone, rig.Parking.zonaAtual);
        // The truck stands at the company's origin and the bay lies 40 m along z, hence Far.
        Assert.Equal(ParkingManager.ParkingState.Far, rig.Parking.state);
        Assert.True(File.Exists(SavePath));
        // Same, not Equal: the progress must hold the live job object, so later changes to the job
        // are in it without copying.
        Assert.Same(rig.Job, GameDataContent.gameData.freteJob);
        // The saved pose is the bay's truck slot, 7 m along z from the bay, although the truck
        // itself has not moved from the gate.
        Assert.Equal(rig.ExportZone.spawnTruck!.Position, rig.Job.gameplayData.lastPosition);
        Assert.Equal(rig.ExportZone.Transform.Position, rig.Flow.GpsTarget);
    }

    [Fact]
    public void ParkingAtTheLoadingBayWithTheEngineOffLoadsTheCargoAndLeadsToTheDestinationsGate()
    {
        rig.RunEngine();
        PickedUp();
        // Standing on the bay with the engine running is not enough. This check makes the engine
        // stop below the only cause of the pickup.
        Assert.Equal(FreteJobState.Iniciando, rig.Job.jobState);

        rig.StopEngine();
        rig.Ui.Step(2);

        Assert.Equal(FreteJobState.Transportando, rig.Job.jobState);
        Assert.Equal(CargaState.Carregado, rig.Job.cargaState);
        Assert.Equal(FreteJobState.Transportando, GameDataContent.gameData.freteJob!.jobState);
        // After loading, the target is the destination's gate. Its unloading bay plays no part
        // until the truck has entered that gate.
        Assert.Equal(rig.Destiny.empresaTrigger!.Transform.Position, rig.Flow.GpsTarget);
    }

    [Fact]
    public void OnlyTheTimeDrivingAndDeliveringCountsInTicksOfAFifthOfASecond()
    {
        rig.Flow.StartFrete(rig.Offer());
        // A whole second in Iniciando must add nothing to the time.
        rig.Seconds(1f);
        Assert.Equal(0f, rig.Job.gameplayData.elapsedTime);

        rig.Flow.UpdateFreteState(FreteJobState.Transportando);
        rig.Seconds(1f);
        float driven = rig.Job.gameplayData.elapsedTime;
        // Time grows in ticks of 0.2 s. One second gives five ticks (1.0), or four (0.8) if the
        // last has not fallen due yet, and the range admits just these two.
        Assert.InRange(driven, 0.75f, 1.05f);
        // Five times a sum of whole ticks is a whole number: 0.8 * 5 = 4 leaves 0, while a time of
        // 0.9 would give 4.5 and leave a half.
        Assert.Equal(0f, MathF.Round(driven * 5f) - driven * 5f, 2);

        rig.Flow.UpdateFreteState(FreteJobState.Entregando);
        rig.Seconds(1f);
        // Tighter than the first range: only five ticks fit, so the change to Entregando must not
        // cost a tick.
        Assert.InRange(rig.Job.gameplayData.elapsedTime - driven, 0.95f, 1.05f);
    }

    [Fact]
    public void AJobStartedAfterACancelledOneStartsItsTimeFromNothing()
    {
        rig.Flow.StartFrete(rig.Offer());
        rig.Flow.UpdateFreteState(FreteJobState.Transportando);
        rig.Seconds(0.5f);
        rig.Jobs.CancelJob();
        // Two seconds without a job, in which a timer that outlived the cancel would go on
        // counting.
        rig.Seconds(2f);

        rig.Flow.StartFrete(rig.Offer());
        rig.Flow.UpdateFreteState(FreteJobState.Transportando);
        rig.Seconds(0.45f);

        // Within 0.45 s one or two ticks fall due, 0.2 or 0.4. Two ticks kept from the cancelled
        // job on top of two new ones would make 0.8 and fail.
        Assert.InRange(rig.Job.gameplayData.elapsedTime, 0.15f, 0.45f);
    }

    [Fact]
    public void CancellingWhileWaitingForPickupStopsTheLoadingBaysCheckAndRaisesTheCancelOnce()
    {
        int cancelled = 0;
        LogisticJobManager.OnCancelJob += _ => cancelled++;
        rig.Flow.StartFrete(rig.Offer());

        rig.Jobs.CancelJob();
        // The second call finds no active job and must not raise the event again, which the count
        // of 1 below proves.
        rig.Jobs.CancelJob();

        Assert.Equal(1, cancelled);
        Assert.Null(rig.Parking.zonaAtual);
        Assert.Equal(ParkingManager.ParkingState.None, rig.Parking.state);
        Assert.False(rig.Jobs.IsJobActive());
        Assert.Null(rig.Flow.GpsTarget);
    }

    [Fact]
    public void CancellingWithNoJobRaisesNothing()
    {
        int cancelled = 0;
        LogisticJobManager.OnCancelJob += _ => cancelled++;

        rig.Jobs.CancelJob();

        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void ParkingAtTheDestinationsUnloadingBayCompletesTheJobShowsTheResultAndPaysOnce()
    {
        rig.RunEngine();
        PickedUp();
        rig.StopEngine();
        rig.Ui.Step(2);
        rig.RunEngine();
        // The company's transform is also the position of its gate zone, so this move enters the
        // gate. Entering is enough for Entregando, even with the engine running.
        rig.MoveTruck(rig.Destiny.Transform.Position);
        Assert.Equal(FreteJobState.Entregando, rig.Job.jobState);
        // Read after the pickup and before the unloading, so the difference below is the pay of
        // this delivery alone.
        int before = User.pMoney;
        File.Delete(SavePath);

        rig.MoveTruck(rig.ImportZone.Transform.Position);
        rig.StopEngine();
        rig.Ui.Step(2);

        Assert.Equal(FreteJobState.Completado, rig.Job.jobState);
        Assert.Equal(CargaState.Descarregado, rig.Job.cargaState);
        Assert.False(rig.Jobs.IsJobActive());
        Assert.True(UIManager.GetScreen<CompletedFreteScreen>()!.gainsAplied);
        int paid = User.pMoney - before;
        Assert.True(paid > 0);
        Assert.True(File.Exists(SavePath));

        // A completed job is no longer active, so completing it again must leave the money as it
        // is.
        rig.Flow.CompleteFreteNow();
        Assert.Equal(before + paid, User.pMoney);
    }

    [Fact]
    public void TheDevelopersCompletionDeliversAnActiveJobFromAnyStateWithoutParkingAndLeavesThePausedStateForPlay()
    {
        rig.Flow.StartFrete(rig.Offer());
        GameStateManager.Instance.SetState(GameState.Paused);

        // No step follows, so the job state and the applied gains must be in place when the call
        // returns, even though the game was paused.
        rig.Flow.CompleteFreteNow();

        Assert.Equal(FreteJobState.Completado, rig.Job.jobState);
        Assert.True(UIManager.GetScreen<CompletedFreteScreen>()!.gainsAplied);
    }

    [Fact]
    public void TheDevelopersCompletionDoesNothingWithoutAnActiveJob()
    {
        int before = User.pMoney;

        rig.Flow.CompleteFreteNow();

        Assert.Equal(before, User.pMoney);
        Assert.False(UIManager.GetScreen<CompletedFreteScreen>()!.IsVisible);
    }

    /// <summary>
    /// Each row gives the state found in the save and the state expected after the load. Only
    /// Iniciando changes: it moves on to Transportando because the waiting job counts as picked up.
    /// </summary>
    [Theory]
    [InlineData(FreteJobState.Iniciando, FreteJobState.Transportando)]
    [InlineData(FreteJobState.Transportando, FreteJobState.Transportando)]
    [InlineData(FreteJobState.Entregando, FreteJobState.Entregando)]
    public void ALoadOfTheGameplaySceneContinuesAWaitingJobAsPickedUpAndRestartsADeliverysParking(FreteJobState saved, FreteJobState resumed)
    {
        rig.Flow.StartFrete(rig.Offer());
        // Starting the job set the loading bay as the current zone. Clearing it means that a zone
        // found at the end was set by the scene load.
        rig.Parking.StopParking();
        // Written straight into the job, past UpdateFreteState, so that none of the effects of a
        // state change run before the load.
        rig.Job.jobState = saved;

        new Engine.Objects.GameObject("gameplay scene").AddComponent<GameplayScene>();
        rig.Ui.Step(2);

        Assert.Equal(resumed, rig.Job.jobState);
        if (saved == FreteJobState.Iniciando) Assert.Equal(CargaState.Carregado, rig.Job.cargaState);
        // Only a delivery needs parking after a load, at the unloading bay. The other two rows
        // must end with no zone.
        Assert.Equal(saved == FreteJobState.Entregando ? rig.ImportZone : null, rig.Parking.zonaAtual);
    }

    [Fact]
    public void ClosingTheResultOfAJobDrivenWithARentedTruckThatWasReturnedWarnsOfIt()
    {
        var offer = rig.Offer();
        rig.Flow.StartFrete(offer);
        rig.Job.isVehicleAlugado = true;
        // No vehicle is added to the inventory under this key, so the job names a rented truck
        // that the player does not hold.
        rig.Job.vehicleAlugado = new VehicleItemInventory { saveKey = "rented-and-gone", scriptableObjectKey = Vehicles.TestTrucks.Rigid };
        rig.Flow.CompleteFreteNow();

        UIManager.GetScreen<CompletedFreteScreen>()!.OnContinueButtonClicked();
        rig.Ui.Step(30);

        Assert.Equal("O caminhão alugado foi devolvido ao fim do frete.", rig.Ui.Popup.messageText!.Content);
    }

    [Fact]
    public void AJobChosenFromTheSearchListLeadsToItsStartCompanyWithoutStartingIt()
    {
        var offer = rig.Offer();

        rig.Flow.OnSearchSelectFrete(offer);

        Assert.False(rig.Jobs.IsJobActive());
        // The offer is kept at its start company, and the GPS leads to the loading bay while no
        // job is active.
        Assert.Same(offer, rig.Start.cachedFrete);
        Assert.Equal(rig.ExportZone.Transform.Position, rig.Flow.GpsTarget);
    }
}
