/*
 * Drives a truck through company gates with JobRig and checks what the job flow makes of it. Tests
 * switch the engine, move the truck, let seconds pass or press the job key, then read the result
 * from the rig's flow, detector, job and parking. The truck begins in the start company's gate
 * zone, so an offer needs no drive first. The later tests call the bay lookups and the company
 * registry directly, and follow the destination's map marker.
 */
using System.Numerics;
using Engine.Objects;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight.Jobs;

/// <summary>Company gates and bays with the rigid truck: the offers at the gate, the destination's gate during a job, the bay lookups and the registry.</summary>
public sealed class CompanyZoneTests : IDisposable
{
    private readonly JobRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void SwitchingTheEngineOffAtAGateWithoutAJobOffersTheCompanysFirstJobASecondLaterAndTheKeyTakesIt()
    {
        Assert.Same(rig.Start.empresaTrigger, rig.Detector.currentTrigger);
        Assert.Same(rig.Start, rig.Flow.currentEmpresa);
        // The offer comes from switching the engine off, so it has to be running first.
        rig.RunEngine();
        Assert.True(rig.Detector.ZoneWaitsForEngineOff);

        rig.StopEngine();
        // The two waits, 0.9 and then 0.2 seconds, bracket the one-second delay: no offer before
        // it, one at 1.1.
        rig.Seconds(0.9f);
        Assert.Null(rig.Flow.offerShortcut.offer);
        rig.Seconds(0.2f);

        var offer = rig.Flow.offerShortcut.offer;
        Assert.NotNull(offer);
        Assert.Same(rig.Start.empresaSO, LogisticsData.GetFrete(offer.freteScriptableId)!.startEmpresa);
        Assert.False(offer.isReboque);

        rig.Input.TakeJobPressed = true;
        rig.Ui.Step(2);

        Assert.True(rig.Jobs.IsJobActive());
        Assert.Equal(offer.freteScriptableId, rig.Job.freteScriptableId);
        Assert.Equal(FreteJobState.Iniciando, rig.Job.jobState);
        // Taking the job also makes the start company's export bay for this cargo the current
        // parking zone.
        Assert.Same(rig.Start.GetExportParkingZone(LogisticsData.GetFrete(offer.freteScriptableId)), rig.Parking.zonaAtual);
        Assert.Null(rig.Flow.offerShortcut.offer);
        // With a job the gate offers nothing more.
        Assert.False(rig.Detector.ZoneWaitsForEngineOff);
    }

    [Fact]
    public void TheKeyTakesNothingOnceTheTruckHasLeftForAnotherCompany()
    {
        rig.RunEngine();
        rig.StopEngine();
        rig.Seconds(1.2f);
        Assert.NotNull(rig.Flow.offerShortcut.offer);

        // The offer was made at the start company, so the key pressed at another one must not
        // start that job.
        rig.MoveTruck(rig.Destiny.Transform.Position);
        rig.Input.TakeJobPressed = true;
        rig.Ui.Step(2);

        Assert.False(rig.Jobs.IsJobActive());
        Assert.Same(rig.Destiny, rig.Flow.currentEmpresa);
    }

    [Fact]
    public void SwitchingTheEngineOffWhilePausedOffersNothing()
    {
        rig.RunEngine();
        GameStateManager.Instance.SetState(GameState.Paused);
        rig.StopEngine();
        // Well past the one-second delay, so a missing offer is not merely a late one.
        rig.Seconds(1.5f);

        Assert.Null(rig.Flow.offerShortcut.offer);
    }

    [Fact]
    public void DuringAJobAnotherCompanysGateIsNeitherEnteredNorInteractive()
    {
        rig.Flow.StartFrete(rig.Offer());
        rig.MoveTruck(new Vector3(400f, 0f, 0f));
        // Cleared by hand so that the null below shows the return to the gate set nothing,
        // whatever leaving it did.
        rig.Flow.currentEmpresa = null;

        rig.MoveTruck(rig.Start.Transform.Position);

        Assert.Null(rig.Flow.currentEmpresa);
        Assert.False(rig.Start.empresaTrigger!.CanTrigger(rig.Detector));
        Assert.False(rig.Start.empresaTrigger.CanInteract(rig.Detector));
        Assert.False(rig.Detector.ZoneWaitsForEngineOff);
    }

    /// <summary>
    /// In the first row the gate is entered but the state stays, as the cargo is not yet loaded. In
    /// the second, arrival turns Transportando into Entregando and the import bay becomes the
    /// current zone.
    /// </summary>
    [Theory]
    [InlineData(FreteJobState.Iniciando, FreteJobState.Iniciando)]
    [InlineData(FreteJobState.Transportando, FreteJobState.Entregando)]
    public void TheDestinationsGateStartsTheDeliveryOnlyOnceTheCargoIsOnBoard(FreteJobState before, FreteJobState after)
    {
        rig.Flow.StartFrete(rig.Offer());
        // Writing the state directly skips the loading that would normally lead to it.
        rig.Job.jobState = before;

        rig.MoveTruck(rig.Destiny.Transform.Position);

        Assert.Same(rig.Destiny, rig.Flow.currentEmpresa);
        Assert.Equal(after, rig.Job.jobState);
        if (after == FreteJobState.Entregando) Assert.Same(rig.ImportZone, rig.Parking.zonaAtual);
    }

    [Fact]
    public void ABayListedForTheCargoWinsOverTheFallBackAndTheOtherCargosGetTheFallBack()
    {
        var listed = JobRig.Bay(rig.Start.Transform, "ExportParkingZone 1", new Vector3(-10f, 0f, 40f));
        // The new bay accepts only this job's cargo and is listed for export only. Another cargo,
        // and the import lookup for the same job, therefore still get their fallback zones.
        rig.Start.ExportParkingZones.Add(new EmpresaParkingZone { parkingZone = listed, cargasAceitas = { rig.Frete.Carga! } });
        var otherCargo = LogisticsData.Instance!.FreteList.First(f => f.Carga is not null && !ReferenceEquals(f.Carga, rig.Frete.Carga));

        Assert.Same(listed, rig.Start.GetExportParkingZone(rig.Frete));
        Assert.Same(rig.Start.fallbackExportZone, rig.Start.GetExportParkingZone(otherCargo));
        Assert.Same(rig.Start.fallbackImportZone, rig.Start.GetImportParkingZone(rig.Frete));
        Assert.Same(listed, rig.Start.GetAnyParkingZone(rig.Frete));
    }

    [Fact]
    public void TheRegistryFindsTheJobsCompaniesAndNoneForAnUnknownDefinitionOrName()
    {
        var job = rig.Offer();
        Assert.Same(rig.Start, rig.Empresas.GetFreteStartEmpresa(job));
        Assert.Same(rig.Destiny, rig.Empresas.GetFreteDestinyEmpresa(job));
        Assert.True(rig.Destiny.CheckIsDestiny(job));
        Assert.False(rig.Start.CheckIsDestiny(job));

        // A key without a definition gives null, and a null job is nobody's destination; neither
        // throws.
        var unknown = new FreteJobData { freteScriptableId = "NO_SUCH_JOB" };
        Assert.Null(rig.Empresas.GetFreteStartEmpresa(unknown));
        Assert.Null(rig.Empresas.GetEmpresa("Nobody Ltda"));
        Assert.False(rig.Destiny.CheckIsDestiny(null));
    }

    [Fact]
    public void ALaterCompanyOfTheSameNameReplacesTheEarlierInTheRegistry()
    {
        var copy = new GameObject("second copy");
        // The copy goes under the registry's own object and gets its definition before Initialize
        // runs again, so that call finds two companies with one name and keeps the later.
        copy.Transform.SetParent(rig.Empresas.Transform, false);
        copy.AddComponent<Empresa>().empresaSO = rig.Start.empresaSO;

        rig.Empresas.Initialize();

        Assert.Same(copy.GetComponent<Empresa>(), rig.Empresas.GetEmpresa(rig.Start.empresaSO!.empresaName));
    }

    [Fact]
    public void TheDestinationMarkerShowsOnlyWhileTheActiveJobEndsThere()
    {
        var marker = new GameObject("marker");
        // The marker starts hidden and is assigned before the job begins, so seeing it active
        // shows that StartFrete turned it on.
        marker.SetActive(false);
        rig.Destiny.mapIcon = marker;
        rig.Flow.StartFrete(rig.Offer());
        Assert.True(marker.ActiveSelf);

        rig.Jobs.CancelJob();

        Assert.False(marker.ActiveSelf);
    }
}
