/*
 * Runs an offline game in a simulated world and checks how the GPS target, the HUD's message box
 * and the job state react while a job's lent trailer is spawned, coupled, dropped and coupled
 * again. The constructor must reach play first, since the tests read the live managers through
 * Manager and Flow. Tests then start a job or set one by hand, move the truck with Place or the
 * scripted driver, and let frames pass with Seconds before asserting. Changes to the input or a
 * body are only acted on when the world steps, so the order of setting, stepping and reading
 * matters.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Freight.Gps;
using Game.Garage;
using Game.Multiplayer;
using Game.Tests.Trailers;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics.Modules;

namespace Game.Tests.Freight.Jobs;

/// <summary>
/// Offline play with the semi truck and no trailer of its own, at a company's gate: a job with a lent company trailer
/// leads the GPS into the yard to the trailer and the HUD tells how to couple it, until it is coupled with the key.
/// </summary>
public sealed class LentTrailerGuidanceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Declared before the world so that capture is already running when the world is built; field
    /// initializers run in this order, and Dispose goes the other way round.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly GameTestWorld game = new();
    private readonly CouplingDriver driver;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one boots its own world and shares no
    /// job, trailer or hint state with the others.
    /// </summary>
    public LentTrailerGuidanceTests()
    {
        game.Boot();
        game.World.Step();
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        // Play has begun only when the truck, the player controller and the freight manager are
        // all there and no spawn is pending. Flow and the tests dereference these without null
        // checks, so dropping a condition could turn a slow start into a null reference.
        game.StepUntil(() => Manager?.playerVehicle is { vehicleController: not null } && VehiclePlayerController.Instance is { IsInitialized: true }
            && GameplayFreteManager.Local is not null && !Manager.spawningVehicle, "the truck bound in play");
        Assert.True(GameplayTruckManager.VehicleIsSemiTruck(Manager!.playerVehicle!.vehicleScriptableObject!.vehicleSOKey));
        // With no trailer at the start, a playerTrailer that turns up later must have come from
        // the job.
        Assert.Null(Manager.playerTrailer);
        var go = new GameObject("scripted driver");
        // Keeps the scripted driver alive if a scene load happens during a test.
        EngineObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<CouplingDriver>();
    }

    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use and null until play has begun, which is why the constructor's
    /// wait uses a null-conditional access.
    /// </summary>
    private static GameplayTruckManager? Manager => GameplayTruckManager.local;

    private static GameplayFreteManager Flow => GameplayFreteManager.Local!;

    /// <summary>
    /// Advances simulated time, not wall time, in steps of Frame; Seconds(Frame) is used where an
    /// input must last a single step.
    /// </summary>
    private void Seconds(float seconds) => game.World.StepSeconds(seconds, Frame);

    [Fact]
    public void ADriveWithoutAJobOpensWithTheTipOnFindingOneAndF1AndItGoesAfterAWhileOrWithAJob()
    {
        var hint = EngineObject.FindObjectOfType<VehicleHUD_InfoMessage>()!;
        var tip = Localization.GetText(VehicleHUD_InfoMessage.StartTipKey);
        Seconds(0.5f);
        Assert.Equal(tip, hint.messageText!.Content);
        Assert.True(hint.messageBox!.GameObject.ActiveSelf);
        Assert.Contains("F1", tip);
        // Too long for one line at the box's widest: it wraps there, clear of the minimap and the balances.
        Assert.True(hint.messageText.WrapWords);
        Assert.InRange(hint.messageBox.Size.X, hint.maxBoxWidth - 0.5f, hint.maxBoxWidth + 0.5f);
        Assert.True(hint.messageBox.Size.Y > 56f, $"the box is {hint.messageBox.Size.Y} px tall");

        // Half a second has already passed, so this ends 0.5 s beyond the tip's full time and does
        // not hang on the exact frame it goes.
        Seconds(hint.startTipSeconds);
        Assert.False(hint.messageBox.GameObject.ActiveSelf);

        // A new drive opens with the tip again, but not when it carries a job.
        hint.Initialize(hint.HUD!);
        var start = ServiceLocator.Get<EmpresasManager>().empresas.Values.First();
        Flow.currentEmpresa = start;
        // No frame passes between Initialize and this call, so the job is already there when the
        // HUD next updates.
        Flow.StartFrete(ServiceLocator.Get<LogisticJobList>().GerarFretesCarretas(start.empresaSO, LogisticJobList.MaxOffersPerCompany).First());
        Seconds(0.5f);
        Assert.NotEqual(tip, hint.messageText.Content);
    }

    [Fact]
    public void TheGpsLeadsIntoTheYardToTheLentTrailerAndTheCouplingHintShowsUntilItIsCoupled()
    {
        var start = ServiceLocator.Get<EmpresasManager>().empresas.Values.First(e => e.GetComponent<MapCompanySite>()!.data!.id == "ArmazensTiete");
        var yard = start.Yard!;
        var truck = Manager!.playerVehicle!.vehicleController!;
        Place(truck.Rigidbody!, start.empresaTrigger!.Transform.Position, start.empresaTrigger.Transform.Rotation);
        var hint = EngineObject.FindObjectOfType<VehicleHUD_InfoMessage>()!;
        var hintText = Localization.GetText(VehicleHUD_InfoMessage.CoupleTrailerHintKey);
        Seconds(0.5f);
        // Shows the hint is absent before the job, so finding it later can be put down to the job.
        Assert.NotEqual(hintText, hint.messageText!.Content);

        var offer = ServiceLocator.Get<LogisticJobList>().GerarFretesCarretas(start.empresaSO, LogisticJobList.MaxOffersPerCompany).First();
        Assert.Equal(ReboqueType.ReboqueEmpresa, offer.reboqueType);
        Flow.currentEmpresa = start;
        Flow.StartFrete(offer);
        var job = ServiceLocator.Get<LogisticJobManager>().currentJob;
        // Matching the trailer's inventory id to the job's saveKey makes sure that it is this
        // job's trailer and not merely some trailer.
        game.StepUntil(() => Manager.playerTrailer?.GetComponent<TrailerInstance>() is { } t && t.InventoryIdSync.Value == job.reboqueData.saveKey, "the lent trailer spawned");
        var trailer = Manager.playerTrailer!.GetComponent<TrailerInstance>()!;
        // Lets the trailer settle before its position is taken as the reference for the 5 cm
        // checks.
        Seconds(1f);

        // The minimap's line ends on the trailer, its last stretch on the yard; the marker stands there too.
        var line = GpsSystem.Instance!.CurrentLine;
        var at = trailer.Transform.Position;
        Assert.True(Ground(line[^1], at) < 0.05f, $"the line ends at {line[^1]}, the trailer stands at {at}");
        Assert.True(Ground(Flow.GpsTarget!.Value, at) < 0.05f);
        // Two points would be just a straight line between the ends; a third shows that the line
        // has a point on the way.
        Assert.True(line.Count >= 3);
        Assert.All(line, p => Assert.True(yard.Contains(p.X, p.Z), $"{p} is off the yard"));

        // The coupling key far from the trailer says there is none in reach.
        game.World.Input.SetKey(KeyboardMap.Key(KeyAction.Trailer), true);
        Seconds(Frame);
        game.World.Input.SetKey(KeyboardMap.Key(KeyAction.Trailer), false);
        Seconds(0.3f);
        Assert.Equal(Localization.GetText(VehicleUI.NoTrailerInReachKey), VehicleUI.Current!.notificationItem!.Content);
        Assert.Equal(FreteJobState.Iniciando, job.jobState);

        // Waiting uncoupled: the hint, and nothing else, in the box.
        Assert.True(Flow.WaitsForTrailerCoupling);
        Assert.True(hint.messageBox!.GameObject.ActiveSelf);
        Assert.Equal(hintText, hint.messageText.Content);

        // Backed under its nose and coupled with the key: the cargo is picked up and the hint goes.
        var hitch = truck.GetComponent<TrailerHitchModuleWrapper>()!.Module;
        var coupling = trailer.trailerModule!.Module;
        // The hitch is moved by its gap to the kingpin. The first gap may still be measured from
        // the unturned truck, so after a step the next pass closes what is left, down to 0.2 m.
        // Speeds are cleared so the body does not drift off between passes. If ten passes are not
        // enough, the reach check below fails.
        for (int k = 0; k < 10 && Vector3.Distance(hitch.HitchPosition, coupling.CouplingPosition) > 0.2f; k++)
        {
            var body = truck.Rigidbody!;
            body.Rotation = trailer.Transform.Rotation;
            body.Position += coupling.CouplingPosition - hitch.HitchPosition;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Seconds(Frame);
        }
        Assert.NotNull(hitch.FindTrailerInRange());
        Assert.True(hint.messageBox.GameObject.ActiveSelf, "still waiting while only in reach");
        driver.PressTrailerKey = true;
        Seconds(0.5f);

        Assert.Same(trailer.vehicleController, hitch.AttachedVehicle);
        // Coupling alone moves the job from Iniciando to Transportando; no other step is taken in
        // between.
        Assert.Equal(FreteJobState.Transportando, job.jobState);
        Assert.Equal(Localization.GetText(VehicleUI.CoupledKey), VehicleUI.Current!.notificationItem!.Content);
        Assert.False(Flow.WaitsForTrailerCoupling);
        Assert.False(hint.messageBox.GameObject.ActiveSelf);
        var destinationGate = ServiceLocator.Get<EmpresasManager>().GetFreteDestinyEmpresa(job)!.empresaTrigger!.Transform.Position;
        Assert.True(Ground(Flow.GpsTarget!.Value, destinationGate) < 0.05f);

        // Left standing on the way (uncoupled with the key), it is where the GPS and the hint lead until coupled again.
        driver.PressTrailerKey = true;
        Seconds(0.5f);
        Assert.Null(hitch.AttachedVehicle);
        Assert.Equal(Localization.GetText(VehicleUI.UncoupledKey), VehicleUI.Current!.notificationItem!.Content);
        Assert.Equal(FreteJobState.Transportando, job.jobState);
        // The state is still Transportando, so the wait here comes from the trailer left behind.
        // The last test has the same state with no trailer bound and expects false.
        Assert.True(Flow.WaitsForTrailerCoupling);
        Assert.True(Ground(Flow.GpsTarget!.Value, trailer.Transform.Position) < 0.05f);
        Assert.True(hint.messageBox.GameObject.ActiveSelf);
        Assert.Equal(hintText, hint.messageText.Content);
        driver.PressTrailerKey = true;
        Seconds(0.5f);
        Assert.Same(trailer.vehicleController, hitch.AttachedVehicle);
        Assert.False(Flow.WaitsForTrailerCoupling);
        Assert.True(Ground(Flow.GpsTarget!.Value, destinationGate) < 0.05f);
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void TheTruckBacksUnderTheLentTrailerOnItsBayAndCouplesIt()
    {
        var start = ServiceLocator.Get<EmpresasManager>().empresas.Values.First(e => e.GetComponent<MapCompanySite>()!.data!.id == "ArmazensTiete");
        var truck = Manager!.playerVehicle!.vehicleController!;
        Place(truck.Rigidbody!, start.empresaTrigger!.Transform.Position, start.empresaTrigger.Transform.Rotation);
        var offer = ServiceLocator.Get<LogisticJobList>().GerarFretesCarretas(start.empresaSO, LogisticJobList.MaxOffersPerCompany).First();
        Flow.currentEmpresa = start;
        Flow.StartFrete(offer);
        var job = ServiceLocator.Get<LogisticJobManager>().currentJob;
        game.StepUntil(() => Manager.playerTrailer?.GetComponent<TrailerInstance>() is { } t && t.InventoryIdSync.Value == job.reboqueData.saveKey, "the lent trailer spawned");
        var trailer = Manager.playerTrailer!.GetComponent<TrailerInstance>()!;
        Seconds(1f);

        // Lined up with the trailer (turned first, so the hitch's offset is the turned truck's), 8 m ahead of its kingpin,
        // then reversed straight under it as a driver would: the body on its bay lets the truck's chassis pass.
        var hitch = truck.GetComponent<TrailerHitchModuleWrapper>()!.Module;
        var coupling = trailer.trailerModule!.Module;
        // The trailer's nose direction in world space, so positive distances along it lie in front
        // of the kingpin.
        var forward = Vector3.Transform(Vector3.UnitZ, trailer.Transform.Rotation);
        Place(truck.Rigidbody!, coupling.CouplingPosition + forward * 12f, trailer.Transform.Rotation);
        // Shifts the truck by the gap between the wanted and the actual hitch position. With the
        // kingpin at 0 and the truck at 12, a hitch 1.5 m behind the truck's origin is at 10.5;
        // the shift is 8 - 10.5 = -2.5, which puts the truck at 9.5 and its hitch at 8.
        Place(truck.Rigidbody!, truck.Transform.Position + coupling.CouplingPosition + forward * 8f - hitch.HitchPosition, trailer.Transform.Rotation);
        driver.StartEngine = true;
        driver.HandbrakeAmount = 1f;
        Seconds(Frame);
        driver.HandbrakeAmount = 0f;
        Seconds(1.5f);
        driver.Gear = -1;
        Seconds(Frame);
        // Reverse is requested for one frame and then withdrawn, so the request is not repeated on
        // every later step.
        driver.Gear = Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;
        // Reach is tested before each step, so reversing ends at the first frame the trailer is
        // found. The 30 s limit, about 1800 steps, keeps a truck that misses from looping forever.
        for (float t = 0f; t < 30f && hitch.FindTrailerInRange() is null; t += Frame)
        {
            // Throttle is cut at a speed of 1.5 and comes back below it, which holds a slow,
            // steady approach.
            driver.ThrottleAmount = truck.Speed < 1.5f ? 0.35f : 0f;
            Seconds(Frame);
        }
        driver.ThrottleAmount = 0f;
        Assert.True(hitch.FindTrailerInRange() is not null,
            $"the hitch never came in reach: {Vector3.Distance(hitch.HitchPosition, coupling.CouplingPosition):F2} m from the kingpin");
        // The brake is held for a second before the key is pressed, so coupling is tried with the
        // truck held rather than still rolling back.
        driver.BrakeAmount = 1f;
        Seconds(1f);
        driver.PressTrailerKey = true;
        Seconds(0.5f);
        Assert.Same(trailer.vehicleController, hitch.AttachedVehicle);
    }

    [Fact]
    public void WithoutAJobOrWithTheTrailerOfTheirOwnNoCouplingHintIsAsked()
    {
        var jobs = ServiceLocator.Get<LogisticJobManager>();
        Assert.False(Flow.WaitsForTrailerCoupling);
        // Set directly instead of through StartFrete, so no trailer is spawned. No frame passes in
        // this test either: WaitsForTrailerCoupling has to answer from the job's present values.
        jobs.currentJob = new FreteJobData
        {
            freteScriptableId = LogisticsData.Instance!.FreteList[0].freteKey,
            isReboque = true,
            reboqueType = ReboqueType.ReboquePlayer,
            jobState = FreteJobState.Iniciando,
        };
        Assert.False(Flow.WaitsForTrailerCoupling);
        // Only the trailer's type changes, then only the state, so each flip of the answer has a
        // single cause.
        jobs.currentJob.reboqueType = ReboqueType.ReboqueEmpresa;
        Assert.True(Flow.WaitsForTrailerCoupling);
        jobs.currentJob.jobState = FreteJobState.Transportando;
        Assert.False(Flow.WaitsForTrailerCoupling);
        // Whoever resolves the hint interface gets this same manager, and with it the answers
        // checked above.
        Assert.Same(Flow, ServiceLocator.Get<IJobHintSource>());
    }

    /// <summary>
    /// Distance on the ground plane; height is left out, so (3, 1, 4) and (0, 9, 0) are 5 apart.
    /// </summary>
    private static float Ground(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Sets the body down 0.3 m above the given position, at rest, and lets it drop and settle for
    /// a second. Callers may therefore read transforms that already follow the new pose.
    /// </summary>
    private void Place(Engine.Physics.Rigidbody body, Vector3 position, Quaternion rotation)
    {
        body.Position = position + new Vector3(0f, 0.3f, 0f);
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Seconds(1f);
    }
}
