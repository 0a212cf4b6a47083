using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Freight.Gps;
using Game.Garage;
using Game.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Xunit.Abstractions;

namespace Game.Tests.Freight.Jobs;

/// <summary>
/// Jobs played with nothing but the keyboard and the mouse, as a person plays them: the driver looks at the truck
/// and the screen, presses the driving keys and clicks the offer list's buttons. The job is the coffee exporter's in
/// Santos for the container terminal across the town, the nearest pair of companies.
/// </summary>
public sealed class KeysOnlyJobTests(ITestOutputHelper output) : IDisposable
{
    private const string StartCompany = "CafesDoLitoral";

    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    private GameTestWorld? game;
    private KeyDriver driver = null!;

    public void Dispose()
    {
        game?.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private static LogisticJobManager Jobs => ServiceLocator.Get<LogisticJobManager>();

    private static EmpresasManager Empresas => ServiceLocator.Get<EmpresasManager>();

    private static ParkingManager Parking => ServiceLocator.Get<ParkingManager>();

    [Fact]
    public void ABodyJobIsPlayedToThePayWithTheKeysAlone()
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        Play(TestTrucks.Rigid);
        int money = GameDataContent.gameData.user.pMoney;
        var job = TakeNearestOffer();
        Assert.False(job.isReboque);
        Assert.Equal("CAFESDOLITORAL_TERMINALVALONGO_CAFE", job.freteScriptableId);
        var frete = LogisticsData.GetFrete(job.freteScriptableId)!;
        var start = Empresas.GetFreteStartEmpresa(job)!;
        var export = start.GetExportParkingZone(frete)!;
        Assert.Same(export, Parking.zonaAtual);

        // Backed onto the loading bay with the engine off: loaded.
        Depart();
        BackOntoBay(start, export.Transform.Position);
        driver.Engine(false);
        driver.Seconds(0.5f);
        Assert.Equal(FreteJobState.Transportando, job.jobState);
        Assert.Equal(CargaState.Carregado, job.cargaState);

        // Out of the yard, along the GPS line across the town and in through the destination's gate.
        var destiny = Empresas.GetFreteDestinyEmpresa(job)!;
        Depart();
        LeaveYard(start, export.Transform.Position);
        FollowGps(destiny, () => job.jobState == FreteJobState.Entregando);
        var import = destiny.GetImportParkingZone(frete)!;
        Assert.Same(import, Parking.zonaAtual);

        // Backed onto the unloading bay with the engine off: delivered, and the result screen pays.
        BackOntoBay(destiny, import.Transform.Position);
        driver.Engine(false);
        driver.Seconds(0.5f);

        Assert.Equal(FreteJobState.Completado, job.jobState);
        Assert.True(UIManager.GetScreen<CompletedFreteScreen>()!.gainsAplied);
        Assert.Equal(FretePay.SinglePay(job, frete), GameDataContent.gameData.user.pMoney - money);
        output.WriteLine($"body job {StartCompany} -> {destiny.empresaSO!.empresaName}: {driver.Time:F0} s simulated, {wall.Elapsed.TotalSeconds:F0} s wall");
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void ATrailerJobWithALentTrailerIsPlayedToThePayWithTheKeysAlone()
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        Play(TestTrucks.FourByTwo);
        int money = GameDataContent.gameData.user.pMoney;
        var job = TakeNearestOffer();
        Assert.True(job.isReboque);
        Assert.Equal(ReboqueType.ReboqueEmpresa, job.reboqueType);
        var frete = LogisticsData.GetFrete(job.freteScriptableId)!;
        var start = Empresas.GetFreteStartEmpresa(job)!;
        var export = start.GetExportParkingZone(frete)!;

        // The lent trailer stands on the loading bay, nose to the lane, legs down, its king pin on the bay's line.
        game!.StepUntil(() => GameplayTruckManager.local!.playerTrailer is not null, "the lent trailer bound");
        driver.Seconds(1f);
        var trailer = GameplayTruckManager.local!.playerTrailer!;
        Assert.True(Vector3.Dot(trailer.Transform.Forward, export.Transform.Forward) > 0.999f, "the trailer does not face along its bay");
        Assert.True(KeyDriver.Flat(trailer.Transform.Position - export.Transform.Position).Length() < 0.3f);
        Assert.True(trailer.GetComponent<Game.Vehicles.Trailer.TrailerLegs>()!.LegsDown);
        var pin = trailer.GetComponent<Kits.VehiclePhysics.Modules.TrailerModuleWrapper>()!.Module.AttachmentPoint!.Position;
        Assert.InRange(Local(start.Transform, pin).X, Local(start.Transform, export.Transform.Position).X, Local(start.Transform, export.spawnTruck!.Position).X);

        // Reverse straight back under it and couple.
        Depart();
        var slot = Local(start.Transform, export.spawnTruck!.Position);
        var truckSlot = new Vector2(slot.X - 1.5f, slot.Y);
        DriveToBayLine(start, export.Transform.Position);
        driver.Gear(-1);
        driver.BackAlong(World(start.Transform, new Vector2(16f, slot.Y)), World(start.Transform, truckSlot),
            () => Vector3.Distance(driver.Truck.GetComponent<Kits.VehiclePhysics.Modules.TrailerHitchModuleWrapper>()!.Module.AttachmentPoint!.Position, pin) < 0.5f);
        driver.Tap(Game.Vehicles.KeyboardVehicleInputProvider.TrailerKey);
        driver.Seconds(1f);
        Assert.NotNull(driver.Trailer);
        Assert.Equal(FreteJobState.Transportando, job.jobState);

        // Out of the yard and across the town, in through the destination's gate.
        var destiny = Empresas.GetFreteDestinyEmpresa(job)!;
        driver.Gear(1);
        LeaveYard(start, export.Transform.Position);
        FollowGps(destiny, () => job.jobState == FreteJobState.Entregando);
        var import = destiny.GetImportParkingZone(frete)!;
        Assert.Same(import, Parking.zonaAtual);

        // Onto the yard's lane, then back the trailer onto the unloading bay along the yard's manoeuvre.
        var site = destiny.GetComponent<MapCompanySite>()!;
        var bay = YardManoeuvre.Bays(site.data!).Single(b => Vector2.Distance(new Vector2(b.bay.x, b.bay.z), Local(destiny.Transform, import.Transform.Position)) < 0.1f).bay;
        var rig = Game.Content.CatalogueRig.Longest()!;
        var plan = YardManoeuvre.Find(site.data!, bay, rig, out var why);
        Assert.True(plan is not null, why);
        var lane = new List<Vector2> { KeyDriver.Flat(driver.Truck.Transform.Position) };
        lane.AddRange(new[] { new Vector2(plan!.LaneX, 36f), new Vector2(plan.LaneX, plan.ReverseFromZ) }.Select(p => World(destiny.Transform, p)));
        driver.Follow(lane, 5f);
        driver.Gear(-1);
        var trailerPath = new List<Vector2> { driver.TrailerAxle };
        trailerPath.AddRange(plan.Reverse.Select(p => World(destiny.Transform, p.TrailerAxle)));
        driver.BackTrailerAlong(trailerPath, rig.TrailerWheelbase,
            () => Parking.state == ParkingManager.ParkingState.OnParkingZone && Parking.distance < 1f);
        driver.Engine(false);
        driver.Seconds(0.5f);

        Assert.Equal(FreteJobState.Completado, job.jobState);
        Assert.True(UIManager.GetScreen<CompletedFreteScreen>()!.gainsAplied);
        Assert.Equal(FretePay.SinglePay(job, frete), GameDataContent.gameData.user.pMoney - money);
        output.WriteLine($"trailer job {StartCompany} -> {destiny.empresaSO!.empresaName}: {driver.Time:F0} s simulated, {wall.Elapsed.TotalSeconds:F0} s wall");
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    private void Play(string truckKey)
    {
        game = new GameTestWorld(new LaunchOptions { Extra = ["--start", $"gate:{StartCompany}"] }, dataPath: data.Path).Boot();
        game.World.Step();
        var truck = VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(truckKey));
        VehicleInventoryManager.SetPlayerSelectedVehicle(truck.saveKey);
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        game.StepUntil(() => GameplayTruckManager.local?.playerVehicle is { vehicleController: not null } && VehiclePlayerController.Instance is { IsInitialized: true }
            && GameplayFreteManager.Local is not null && !GameplayTruckManager.local.spawningVehicle, "the truck bound in play");
        driver = new KeyDriver(game, output.WriteLine);
        driver.Seconds(1f);
        // A new game asks the player's name first.
        var name = ServiceLocator.Get<PersistentUI>().GetScreen<InputPopupUI>()!;
        if (name.IsVisible)
        {
            driver.Click(name.inputBox!);
            driver.Type("Motorista");
            driver.Click(name.confirmButton!);
        }
    }

    /// <summary>Engine off at the gate, then the offer whose destination is nearest, by its card and the start button.</summary>
    private FreteJobData TakeNearestOffer()
    {
        driver.Engine(true);
        driver.Engine(false);
        driver.Seconds(1.5f);
        var list = UIManager.GetScreen<FreteJobListPanel>()!;
        Assert.True(list.IsVisible, "the offer list did not open at the gate");
        var cards = list.content!.GetComponentsInChildren<FreteJobListItem>();
        var nearest = cards.MinBy(c => Km(c.freteJobTarget!))!;
        output.WriteLine($"offers: {string.Join(", ", cards.Select(c => $"{c.freteJobTarget!.freteScriptableId} {Km(c.freteJobTarget)} km"))}");
        driver.Click(nearest.SelectFreteButton!);
        var preview = UIManager.GetScreen<FreteJobPreviewJob>()!;
        Assert.True(preview.IsVisible);
        driver.Click(preview.startJobButton!);
        driver.Seconds(0.5f);
        Assert.Equal(FreteJobState.Iniciando, Jobs.currentJob.jobState);
        return Jobs.currentJob;
    }

    private static float Km(FreteJobData offer) => LogisticsData.GetFrete(offer.freteScriptableId)!.distanceKm;

    private void Depart()
    {
        driver.Engine(true);
        driver.Handbrake(false);
        driver.Gear(1);
    }

    /// <summary>Up the yard's lane past the bay, a turn to face away from it on its line, and straight back onto it.</summary>
    private void BackOntoBay(Empresa company, Vector3 bay)
    {
        var yard = company.Transform;
        var b = Local(yard, bay);
        DriveToBayLine(company, bay);
        driver.Gear(-1);
        driver.BackAlong(World(yard, new Vector2(16f, b.Y)), World(yard, new Vector2(b.X - 1.5f, b.Y)),
            () => Parking.state == ParkingManager.ParkingState.OnParkingZone && Parking.distance < 1f);
    }

    /// <summary>Up the yard's lane past the bay and a turn to stand on its line facing away from it.</summary>
    private void DriveToBayLine(Empresa company, Vector3 bay)
    {
        var yard = company.Transform;
        var b = Local(yard, bay);
        var path = new List<Vector2> { KeyDriver.Flat(driver.Truck.Transform.Position) };
        path.AddRange(new[] { new Vector2(4f, 16f), new Vector2(4f, b.Y - 7f) }.Select(p => World(yard, p)));
        for (int i = 1; i <= 6; i++)
        {
            float a = i * MathF.PI / 12f;
            path.Add(World(yard, new Vector2(11f - 7f * MathF.Cos(a), b.Y - 7f + 7f * MathF.Sin(a))));
        }
        path.Add(World(yard, new Vector2(16f, b.Y)));
        driver.Follow(path, 5f);
    }

    /// <summary>Out of the bay, down the lane and through the gate.</summary>
    private void LeaveYard(Empresa company, Vector3 bay)
    {
        var yard = company.Transform;
        var b = Local(yard, bay);
        var path = new List<Vector2> { KeyDriver.Flat(driver.Truck.Transform.Position) };
        path.AddRange(new[] { new Vector2(8f, b.Y), new Vector2(14f, b.Y - 4f), new Vector2(14f, b.Y - 10f), new Vector2(2f, 10f), new Vector2(0f, 2f), new Vector2(0f, -14f) }
            .Select(p => World(yard, p)));
        driver.Follow(path, 6f, () => Local(yard, driver.Truck.Transform.Position).Y < -10f);
    }

    /// <summary>Along the GPS line on the right-hand lane, then in through the company's gate, until <paramref name="arrived"/>.</summary>
    private void FollowGps(Empresa company, Func<bool> arrived)
    {
        var route = GpsSystem.Instance!.currentPath.Select(n => KeyDriver.Flat(n.Transform.Position)).ToList();
        Assert.True(route.Count >= 2, "the GPS shows no route");
        output.WriteLine($"GPS route: {string.Join(" ", route)}");
        var path = KeepRight(route, 1.8f);
        path.RemoveAt(path.Count - 1);
        path.AddRange(new[] { new Vector2(0f, -16f), new Vector2(0f, 0f), new Vector2(0f, 20f) }.Select(p => World(company.Transform, p)));
        driver.Follow(path, 10f, arrived, timeout: 300f);
    }

    private static List<Vector2> KeepRight(List<Vector2> route, float offset)
    {
        var lane = new List<Vector2>();
        for (int i = 0; i < route.Count; i++)
        {
            var d = Vector2.Normalize(route[Math.Min(i + 1, route.Count - 1)] - route[Math.Max(i - 1, 0)]);
            lane.Add(route[i] + new Vector2(-d.Y, d.X) * offset);
        }
        return lane;
    }

    private static Vector2 Local(Transform yard, Vector3 world) => KeyDriver.Flat(yard.InverseTransformPoint(world));

    private static Vector2 World(Transform yard, Vector2 local) => KeyDriver.Flat(yard.TransformPoint(new Vector3(local.X, 0f, local.Y)));
}
