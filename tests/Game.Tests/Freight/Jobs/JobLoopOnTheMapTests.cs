using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.SaveStore;

namespace Game.Tests.Freight.Jobs;

/// <summary>
/// The whole body job on the map in offline play, from the rigid truck's input: the engine off at the start
/// company's gate, the first offer taken with the key, the loading bay, the drive into the destination's gate, a
/// restart while delivering, the unloading bay, the result and the pay, and the save at every step.
/// </summary>
public sealed class JobLoopOnTheMapTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    private GameTestWorld? game;
    private ScriptedDriver driver = null!;

    public void Dispose()
    {
        game?.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private static GameplayTruckManager Manager => GameplayTruckManager.local!;

    private static LogisticJobManager Jobs => ServiceLocator.Get<LogisticJobManager>();

    private static EmpresasManager Empresas => ServiceLocator.Get<EmpresasManager>();

    private static ParkingManager Parking => ServiceLocator.Get<ParkingManager>();

    private VehicleController Truck => Manager.playerVehicle!.vehicleController!;

    [Fact]
    public void ABodyJobRunsFromTheGateToThePayAndSurvivesARestartWhileDelivering()
    {
        Play(selectRigid: true);
        var start = Empresas.GetEmpresa(GameDataContentStartCompany())!;
        var gate = start.empresaTrigger!;

        // At the start company's gate with the engine running, then off: a second later its offer list is up.
        Engine(true);
        Teleport(gate.Transform.Position, gate.Transform.Rotation);
        Assert.Same(gate, Truck.GetComponent<VehicleTriggerDetector>()!.currentTrigger);
        Engine(false);
        Seconds(1.2f);
        var list = UIManager.GetScreen<FreteJobListPanel>()!;
        Assert.True(list.IsVisible);
        var offer = list.fretesDisponiveis.First();

        list.SelectFrete(offer);
        Seconds(0.3f);
        var job = Jobs.currentJob;
        Assert.Equal(FreteJobState.Iniciando, job.jobState);
        Assert.False(job.isReboque);
        var frete = LogisticsData.GetFrete(job.freteScriptableId)!;
        var export = start.GetExportParkingZone(frete)!;
        Assert.Same(export, Parking.zonaAtual);
        Assert.Equal(FreteJobState.Iniciando, SavedJob().jobState);

        // Parked on the loading bay with the engine off: loaded.
        Engine(true);
        Teleport(export.Transform.Position, export.Transform.Rotation);
        Engine(false);
        Seconds(0.2f);
        Assert.Equal(FreteJobState.Transportando, job.jobState);
        Assert.Equal(CargaState.Carregado, job.cargaState);
        Assert.Equal(FreteJobState.Transportando, SavedJob().jobState);

        // The long haul is skipped; the last stretch into the destination's gate is driven.
        var destiny = Empresas.GetFreteDestinyEmpresa(job)!;
        var destinyGate = destiny.empresaTrigger!.Transform;
        Engine(true);
        Teleport(destinyGate.Position - destinyGate.Forward * 18f, destinyGate.Rotation);
        DriveUntil(() => job.jobState == FreteJobState.Entregando, "the delivery at the destination's gate");
        var import = destiny.GetImportParkingZone(frete)!;
        Assert.Same(import, Parking.zonaAtual);
        Assert.Equal(FreteJobState.Entregando, SavedJob().jobState);
        Seconds(1f);
        Assert.True(job.gameplayData.elapsedTime > 0.5f);
        Assert.True(job.gameplayData.distanceTraveled > 0f);

        // A restart while delivering: the job comes back at the truck's saved pose and the unloading check restarts.
        game!.World.Step();
        GameDataManager.SaveGame(true);
        var savedPose = SavedJob().gameplayData.lastPosition;
        game.Dispose();
        Play(selectRigid: false);
        job = Jobs.currentJob;
        Assert.Equal(FreteJobState.Entregando, job.jobState);
        // The saved pose is absolute: the truck is back there whatever the floating origin did meanwhile.
        var cameBack = OriginShiftManager.AbsoluteOf(Truck.Transform.Position);
        Assert.True(Vector3.Distance(savedPose, cameBack) < 3f, $"the truck came back at {cameBack}, saved at {savedPose}");
        frete = LogisticsData.GetFrete(job.freteScriptableId)!;
        destiny = Empresas.GetFreteDestinyEmpresa(job)!;
        import = destiny.GetImportParkingZone(frete)!;
        Assert.Same(import, Parking.zonaAtual);

        // Parked on the unloading bay with the engine off: delivered and paid.
        int money = GameDataContent.gameData.user.pMoney;
        Engine(true);
        Teleport(import.Transform.Position, import.Transform.Rotation);
        Engine(false);
        Seconds(0.2f);
        Assert.Equal(FreteJobState.Completado, job.jobState);
        Assert.Equal(CargaState.Descarregado, job.cargaState);
        var screen = UIManager.GetScreen<CompletedFreteScreen>()!;
        Assert.True(screen.gainsAplied);
        int paid = GameDataContent.gameData.user.pMoney - money;
        Assert.Equal(FretePay.SinglePay(job, frete), paid);
        Assert.True(paid > 0);

        // The file holds the finished job and the pay.
        game.Dispose();
        game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.Step();
        Assert.Equal(FreteJobState.Completado, GameDataContent.gameData.freteJob!.jobState);
        Assert.Equal(money + paid, GameDataContent.gameData.user.pMoney);
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    /// <summary>The name of the company the new game's truck starts at.</summary>
    private static string GameDataContentStartCompany()
    {
        var at = OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition);
        return Empresas.empresas.Values.OrderBy(e => Vector3.Distance(e.Transform.Position, at)).First().empresaSO!.empresaName;
    }

    private static FreteJobData SavedJob()
    {
        var saved = SaveStore.Load<GameData>(GameDataManager.contentKey, GameDataManager.Settings(GameDataManager.SaveFileName));
        return saved.freteJob!;
    }

    private void Play(bool selectRigid)
    {
        game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.Step();
        if (selectRigid)
        {
            var rigid = VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(TestTrucks.Rigid));
            VehicleInventoryManager.SetPlayerSelectedVehicle(rigid.saveKey);
        }
        var go = new GameObject("scripted input");
        EngineObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<ScriptedDriver>();
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        game.StepUntil(() => GameplayTruckManager.local?.playerVehicle is { vehicleController: not null } && VehiclePlayerController.Instance is { IsInitialized: true }
            && GameplayFreteManager.Local is not null && !Manager.spawningVehicle, "the truck bound in play");
        Assert.Equal(TestTrucks.Rigid, Manager.playerVehicle!.vehicleScriptableObject!.vehicleSOKey);
        Seconds(1f);
    }

    private void Seconds(float seconds) => game!.World.StepSeconds(seconds, Frame);

    private void Engine(bool running)
    {
        if (Truck.Powertrain.Engine.IsRunning == running) return;
        driver.StartEngine = true;
        game!.StepUntil(() => Truck.Powertrain.Engine.IsRunning == running, running ? "the engine running" : "the engine off");
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        var body = Truck.Rigidbody!;
        body.Position = position + new Vector3(0f, 0.3f, 0f);
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Seconds(1f);
    }

    private void DriveUntil(Func<bool> reached, string what)
    {
        driver.HandbrakeAmount = 1f;
        Seconds(Frame);
        driver.HandbrakeAmount = 0f;
        driver.Gear = 1;
        Seconds(Frame);
        driver.Gear = Transmission.NoGearRequest;
        double until = game!.World.Time.Time + 30.0;
        while (!reached())
        {
            driver.ThrottleAmount = Truck.Speed < 4f ? 0.6f : 0f;
            Seconds(Frame);
            Assert.True(game.World.Time.Time < until, "timed out driving to " + what);
        }
        driver.ThrottleAmount = 0f;
        driver.BrakeAmount = 1f;
        Seconds(1.5f);
        driver.BrakeAmount = 0f;
    }
}
