/*
 * Plays the on-foot and photo modes on the real map, with one offline game shared by all tests of
 * the class. Because truck, log, managers and UI are shared, the constructor brings the truck to a
 * standstill and Dispose puts the player back at the wheel. Tests leave the truck through the
 * character manager, place the character with FaceCab, and step time through the fixture. Longer
 * runs drive the walker, the truck and the drone in turn, by scripted input or by keys. A test
 * that changes shared objects has to restore them itself.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Menus;
using Game.Multiplayer;
using Game.Tests.Freight;
using Game.Vehicles;
using Game.Vehicles.Character;
using Game.Vehicles.Photo;
using Kits.CameraRig;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;

namespace Game.Tests.Vehicles.OnFoot;

/// <summary>
/// Offline play on the map: the player steps out of the new game's truck, walks, gets back in, flies the drone.
/// Every test starts and ends with the player driving the parked truck.
/// </summary>
public sealed class OnFootOnTheMapTests : IClassFixture<OfflineDriveFixture>, IDisposable
{
    private const float Frame = OfflineDriveFixture.Frame;

    private readonly OfflineDriveFixture play;
    private readonly FakeCharacterInput walker;

    public OnFootOnTheMapTests(OfflineDriveFixture play)
    {
        this.play = play;
        walker = FakeCharacterInput.Create();
        // The walker's input must outlive a scene load during the test; Dispose destroys it.
        EngineObject.DontDestroyOnLoad(walker.GameObject);
        GameStateManager.Instance.SetState(GameState.Gameplay);
        StandStill();
    }

    public void Dispose()
    {
        // Photo mode ends first, then the on-foot mode, and only then is the truck taken over
        // again if a test left the player without one.
        if (PhotoModeManager.Active) PhotoModeManager.StopPhotoMode();
        SimpleCharacterManager.StopCharacterMode();
        if (!Controller.IsInitialized && play.Truck.IsAlive()) Controller.Initialize(play.Truck.vehicleController);
        EngineObject.Destroy(walker.GameObject);
        // Two more frames let the destruction of the walker and the change of mode take effect
        // before the next test starts.
        play.StepSeconds(Frame * 2);
    }

    private static VehiclePlayerController Controller => VehiclePlayerController.Instance!;

    private static CharacterBody Character => SimpleCharacterManager.Instance!.localCharacter!;

    private VehicleController Vehicle => play.Truck.vehicleController!;

    /// <summary>
    /// Leaving is refused while the truck moves, so leftover speed from an earlier test would make
    /// a later one fail.
    /// </summary>
    private void StandStill()
    {
        var rb = Vehicle.Rigidbody!;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Puts the character beside the cab at the driver's door, <paramref name="gap"/> from the cab's side, facing it.</summary>
    private void FaceCab(float gap)
    {
        var door = play.Truck.GetComponentInChildren<CharacterExitVehiclePoint>()!.Transform.Position;
        var across = play.Truck.Transform.Right;
        // Measures from the door to the cab's side at 1.5 m height, as trucks differ in how far
        // the exit point stands off.
        Assert.True(Physics.GetWorld(Character.GameObject.Scene).Raycast(door + Vector3.UnitY * 1.5f, across, out var side, 5f,
            CharacterLayers.VehicleMask, QueryTriggerInteraction.Ignore));
        // If the side is 0.9 m away, a gap of 0.5 moves the character 0.4 m closer, and a gap of
        // 1.3 moves it 0.4 m back.
        var at = door + across * (side.Distance - gap);
        // The heading is the angle of the truck's right on the ground, so the character looks from
        // the door straight at the cab.
        Character.Teleport(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(across.X, across.Z)));
    }

    private void LeaveTheTruck()
    {
        StandStill();
        SimpleCharacterManager.StartCharacterMode();
        Assert.True(SimpleCharacterManager.IsOnFoot, "the player did not step out");
    }

    [Fact]
    public void LeavingAMovingTruckIsRefusedSilentlyAndAStandingOneIsLeftAtTheDriversDoor()
    {
        Vehicle.Rigidbody!.Velocity = play.Truck.Transform.Forward * 0.5f;
        // Errors are counted before and after, because the shared log may already hold entries
        // from other tests.
        int errors = play.Log.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Error);
        SimpleCharacterManager.StartCharacterMode();
        Assert.False(SimpleCharacterManager.IsOnFoot);
        Assert.True(Controller.IsInitialized);
        Assert.Equal(errors, play.Log.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Error));

        LeaveTheTruck();
        var door = play.Truck.GetComponentInChildren<CharacterExitVehiclePoint>()!.Transform;
        var p = Character.Transform.Position;
        // Only the distance on the ground counts, since the height may change as the character
        // settles.
        Assert.True(new Vector2(p.X - door.Position.X, p.Z - door.Position.Z).Length() < 0.05f);
        Assert.False(Controller.IsInitialized);
        Assert.True(Vehicle.Enabled, "the truck goes on simulating");
        // The truck stays simulated but no longer takes the player's input, and its cameras are
        // switched off so that the on-foot camera can lead.
        Assert.False(Vehicle.Input.AutoSetInput);
        Assert.All(Vehicle.GetComponentInChildren<CameraChanger>(true)!.Cameras, c => Assert.False(c.ActiveSelf));
        play.StepSeconds(0.5f);
        Assert.True(Character.IsGrounded, "the character stands on the ground");
        Assert.Same(CharacterCameraManager.Instance!.ThirdPerson!.GetComponent<FreeLookCamera>(), VirtualCameraBase.Highest);
        // The shifting origin now has to follow the walker; left on the truck, it would not keep
        // up with the player.
        Assert.Same(Character.GameObject, OriginShiftManager.Instance!.playerToFollow);
    }

    [Fact]
    public void OnFootTheTopBarHidesTheGpsAndCameraButtonsAndDrivingAgainShowsThem()
    {
        var bar = ServiceLocator.Get<GameplayTopBar>();
        bar.gpsButton = new GameObject("gps").AddComponent<Button>();
        bar.cameraButton = new GameObject("camera").AddComponent<Button>();
        bar.multiplayerChatButton = new GameObject("chat").AddComponent<Button>();
        // The bar starts in the Gps state, so finding None afterwards proves that stepping out
        // changed it.
        bar.SetState(GameplayTopBar.TopBarState.Gps);

        LeaveTheTruck();
        Assert.False(bar.gpsButton.GameObject.ActiveSelf);
        Assert.False(bar.cameraButton.GameObject.ActiveSelf);
        Assert.False(bar.multiplayerChatButton.GameObject.ActiveSelf);
        Assert.Equal(GameplayTopBar.TopBarState.None, bar.state);

        // Half a metre is well within reach, so the direct call to EnterVehicle gets the player
        // back in.
        FaceCab(0.5f);
        Character.GetComponent<CharacterEnterVehicle>()!.EnterVehicle();
        Assert.True(bar.gpsButton.GameObject.ActiveSelf);
        Assert.True(bar.cameraButton.GameObject.ActiveSelf);
        // The bar belongs to the shared game, so the buttons made here are taken off it again.
        bar.gpsButton = bar.cameraButton = bar.multiplayerChatButton = null;
    }

    [Fact]
    public void TheEnterButtonShowsWhileTheTruckIsWithinAMetreAheadCheckedTenTimesASecond()
    {
        LeaveTheTruck();
        var enter = Character.GetComponent<CharacterEnterVehicle>()!;
        var button = CharacterCanvas.Instance!.mobileEnterVehicle!;
        play.StepSeconds(0.3f);
        Assert.False(enter.IsVehicleNear, "facing along the truck, nothing is ahead");

        FaceCab(0.8f);
        // The timer is reset so that the next check is a full tenth of a second away: after 0.05 s
        // nothing is seen, after 0.12 s the check has run.
        enter.timer = 0f;
        play.StepSeconds(0.05f);
        Assert.False(enter.IsVehicleNear, "checked before its tenth of a second");
        play.StepSeconds(0.07f);
        Assert.True(enter.IsVehicleNear);
        // The button gets one more frame to follow the result of the check.
        play.StepSeconds(Frame);
        Assert.True(button.GameObject.ActiveSelf);

        // At 1.25 m the truck is too far for the button, although a direct call to enter would
        // still reach it.
        FaceCab(1.25f);
        play.StepSeconds(0.15f);
        Assert.False(enter.IsVehicleNear);
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1.3f, true)]
    [InlineData(1.7f, false)]
    public void EnteringReachesOneAndAHalfMetresAhead(float gap, bool enters)
    {
        LeaveTheTruck();
        FaceCab(gap);
        Character.GetComponent<CharacterEnterVehicle>()!.EnterVehicle();
        // At 1.3 m the player gets in and at 1.7 m stays on foot; being seated and being on foot
        // must always be opposites here.
        Assert.Equal(enters, Controller.IsInitialized);
        Assert.Equal(!enters, SimpleCharacterManager.IsOnFoot);
        if (!enters) return;
        Assert.Same(Vehicle, Controller.Vehicle);
        Assert.True(Vehicle.Input.AutoSetInput);
        // Once seated, the truck's first camera leads again and the origin no longer follows the
        // character.
        Assert.Same(play.Truck.GetComponentInChildren<CameraChanger>(true)!.Cameras[0].GetComponent<FreeLookCamera>(), VirtualCameraBase.Highest);
        Assert.NotSame(Character.GameObject, OriginShiftManager.Instance!.playerToFollow);
    }

    [Fact]
    public void AnotherPlayersTruckOrATrailerAheadIsNotEntered()
    {
        LeaveTheTruck();
        // The character still faces along its own truck, so the only vehicle ahead is the one
        // placed here, at the height of the entry check.
        var ahead = Character.Transform.Position + Character.Transform.Forward * 0.8f + Vector3.UnitY * 1.5f;
        foreach (var name in new[] { "another player's truck", "a trailer" })
        {
            var other = new GameObject(name);
            other.Transform.Position = ahead;
            other.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 0.5f);
            other.AddComponent<Rigidbody>().IsKinematic = true;
            other.AddComponent<VehicleController>();
            // More than a tenth of a second passes, so the regular check for a near vehicle has
            // run at least once with the other vehicle ahead.
            play.StepSeconds(0.15f);
            Assert.False(Character.GetComponent<CharacterEnterVehicle>()!.IsVehicleNear);
            Character.GetComponent<CharacterEnterVehicle>()!.EnterVehicle();
            Assert.True(SimpleCharacterManager.IsOnFoot, $"entered {name}");
            Assert.False(Controller.IsInitialized);
            EngineObject.Destroy(other);
            // A frame passes so that the destroyed vehicle is gone before the next is put in the
            // same place.
            play.StepSeconds(Frame);
        }
    }

    [Fact]
    public void TheCharacterButtonBringsTheCharacterBackBesideTheTruckOnlyFromFartherThanFiveMetres()
    {
        LeaveTheTruck();
        var door = Character.Transform.Position;
        var truck = play.Truck.Transform.Position;
        var away = -play.Truck.Transform.Right;
        Character.Teleport(truck + away * 4f, Quaternion.Identity);
        // Stopping the mode leaves the player neither on foot nor driving, so the next start has
        // to bring the character back instead of letting it out of the truck.
        SimpleCharacterManager.StopCharacterMode();
        SimpleCharacterManager.StartCharacterMode();
        Assert.False(SimpleCharacterManager.IsOnFoot, "within 5 m nothing happens");

        // From 4 m the start was ignored; from 6 m it must put the character at the door again.
        Character.Teleport(truck + away * 6f, Quaternion.Identity);
        SimpleCharacterManager.StartCharacterMode();
        Assert.True(SimpleCharacterManager.IsOnFoot);
        Assert.True(Vector3.Distance(door with { Y = 0f }, Character.Transform.Position with { Y = 0f }) < 0.05f);
        Assert.True(CharacterCanvas.Instance!.Active);
    }

    [Fact]
    public void AWalkerWhoFallsOutOfTheWorldIsPutBackBesideTheTruck()
    {
        LeaveTheTruck();
        var door = Character.Transform.Position;
        // Under the ground: nothing below to stand on.
        Character.Teleport(door - Vector3.UnitY * 30f, Quaternion.Identity);
        // Steps until the message appears instead of for a fixed time, because the length of the
        // fall before it is noticed is not known here.
        play.Game.StepUntil(() => play.Log.Contains(SimpleCharacterManager.FellOutMessage), "the walker put back");
        // A short wait lets the character land, as the last check needs it on the ground.
        play.StepSeconds(0.3f);
        Assert.True(SimpleCharacterManager.IsOnFoot);
        Assert.True(Vector3.Distance(door, Character.Transform.Position) < 0.3f, $"put at {Character.Transform.Position}, the door is at {door}");
        Assert.True(Character.IsGrounded);
    }

    [Fact]
    public void WithoutAnExitPointOrATruckTheDriverStaysAndTheLogSaysWhy()
    {
        var point = play.Truck.GetComponentInChildren<CharacterExitVehiclePoint>()!;
        // Only the exit point component is destroyed. Its object is kept so that a new point can
        // be added in the same place.
        var holder = point.GameObject;
        EngineObject.Destroy(point);
        play.StepSeconds(Frame);
        try
        {
            SimpleCharacterManager.StartCharacterMode();
            Assert.False(SimpleCharacterManager.IsOnFoot);
            Assert.True(Controller.IsInitialized);
            Assert.True(play.Log.Contains(CharacterExitVehicle.NoExitPointMessage));
        }
        finally
        {
            // Restored even when a check fails, because the other tests use the same truck and
            // would otherwise have no way out of it.
            holder.AddComponent<CharacterExitVehiclePoint>();
        }

        // From here on there is no truck to leave. Dispose takes the truck over again after the
        // test.
        Controller.UninitializeWithoutDisableVehicle(true);
        int before = play.Log.Count(CharacterExitVehicle.NoVehicleMessage);
        CharacterExitVehicle.ExitVehicle(true);
        // The log is shared, so the count is compared with the one before: each of the two calls
        // must add exactly one message.
        Assert.Equal(before + 1, play.Log.Count(CharacterExitVehicle.NoVehicleMessage));
        CharacterExitVehicle.TeleportToExitPoint(null);
        Assert.Equal(before + 2, play.Log.Count(CharacterExitVehicle.NoVehicleMessage));
        Assert.False(SimpleCharacterManager.IsOnFoot);
    }

    [Fact]
    public void TheSeatedDriverShowsOnlyWhileThePlayerDrivesWithTheCameraOutsideTheCab()
    {
        var driver = play.Truck.GetComponentInChildren<SimpleStaticCharacterInVehicle>(true)!;
        var figure = driver.visualCharacter!;
        var changer = play.Truck.GetComponentInChildren<CameraChanger>(true)!;
        play.StepSeconds(Frame * 2);
        Assert.True(figure.ActiveSelf, "seen from the orbit camera");

        // The first switch goes from the orbit camera into the cab, where the figure would be in
        // view; the second leads outside again.
        changer.NextCamera();
        play.StepSeconds(Frame * 2);
        Assert.False(figure.ActiveSelf, "seen from the cab");
        changer.NextCamera();
        play.StepSeconds(Frame * 2);
        Assert.True(figure.ActiveSelf);

        LeaveTheTruck();
        play.StepSeconds(Frame * 2);
        Assert.False(figure.ActiveSelf, "the player stepped out");

        // The player is still on foot here, so the figure can only reappear because the truck
        // counts as another player's.
        Vehicle.IsMultiplayerRemote = true;
        play.StepSeconds(Frame * 2);
        Assert.True(figure.ActiveSelf, "another player's copy always has its driver");
        // Reset because the truck is shared; otherwise later tests would drive a truck marked as
        // remote.
        Vehicle.IsMultiplayerRemote = false;
    }

    [Fact]
    public void PausingDuringPhotoModeEndsPhotoModeFirst()
    {
        PhotoModeManager.StartPhotoMode();
        Assert.Equal(GameState.PhotoMode, GameStateManager.Instance.CurrentState);
        var pause = UIManager.GetScreen<PauseMenuPanel>()!;

        pause.Show();

        Assert.False(PhotoModeManager.Active);
        Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
        pause.ResumeGame();
        // Resuming is given a moment before the state is read, and it must lead to gameplay, not
        // back to photo mode.
        play.StepSeconds(0.3f);
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
    }

    [Fact]
    public void OnFootAShiftOfTheOriginKeepsTheCharacterWhereItStandsAndTheOriginFollowsIt()
    {
        LeaveTheTruck();
        play.StepSeconds(0.3f);
        var origin = OriginShiftManager.Instance!;
        // The absolute position includes the origin's offset, so it must stay the same while the
        // scene position jumps by hundreds of metres.
        var absolute = origin.ToAbsolute(Character.Transform.Position);
        var cameraGap = VirtualCameraBase.Highest!.Position - Character.Transform.Position;

        // The shift is added to the current offset, so it moves the world by the same amount
        // whatever earlier tests left.
        origin.ShiftOrigin(origin.currentOffset + new Vector3(600f, 0f, -400f));
        play.StepSeconds(0.5f);

        Assert.True(Vector3.Distance(absolute, origin.ToAbsolute(Character.Transform.Position)) < 0.05f,
            $"stood at {absolute}, now at {origin.ToAbsolute(Character.Transform.Position)}; grounded {Character.IsGrounded}");
        Assert.True(Character.IsGrounded);
        // The camera must have moved along with the character. If it had stayed behind, the gap
        // would be about 720 m, the length of (600, -400).
        Assert.True(Vector3.Distance(cameraGap, VirtualCameraBase.Highest!.Position - Character.Transform.Position) < 0.5f, "the camera glides after the shift");
        Assert.Same(Character.GameObject, origin.playerToFollow);
    }

    [Fact]
    public void AScriptedRunDuringAJobLeavesWalksRoundTheTruckGetsBackInDrivesOffAndFliesTheDrone()
    {
        int errors = play.Log.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Error);
        var jobs = ServiceLocator.Get<LogisticJobManager>();
        // The job is set straight into the transporting state, so the drive below has to count
        // towards its distance.
        var job = new FreteJobData { freteScriptableId = "frete-teste", isReboque = false, jobState = FreteJobState.Transportando };
        jobs.currentJob = job;
        LeaveTheTruck();
        var truck = play.Truck.Transform;
        // A loop round the truck 2 m clear of it, then back to the door.
        var corners = new[] { new Vector3(-3.3f, 0f, 6f), new Vector3(3.3f, 0f, 6f), new Vector3(3.3f, 0f, -6f), new Vector3(-3.3f, 0f, -6f), new Vector3(-3.3f, 0f, 2.4f) };
        float walked = 0f;
        var last = Character.Transform.Position;
        foreach (var corner in corners)
        {
            var goal = truck.Position + Vector3.Transform(corner, truck.Rotation);
            // A corner counts as reached within 0.3 m on the ground. The limit of 900 frames keeps
            // a stuck walker from holding the test forever.
            for (int i = 0; i < 60 * 15 && new Vector2(goal.X - Character.Transform.Position.X, goal.Z - Character.Transform.Position.Z).Length() > 0.3f; i++)
            {
                var to = goal - Character.Transform.Position;
                // The input is worked out anew each frame, since both the way to the corner and
                // the camera's view can change while walking.
                walker.move = WalkInput(new Vector3(to.X, 0f, to.Z));
                play.StepSeconds(Frame);
                // Adding up the steps measures the path walked; the straight distance would be
                // small, as the loop ends near its start.
                walked += Vector3.Distance(last, Character.Transform.Position);
                last = Character.Transform.Position;
            }
        }
        walker.move = Vector2.Zero;
        Assert.True(walked > 20f, $"walked {walked:F1} m");
        Assert.True(Character.IsGrounded, $"in the air at {Character.Transform.Position}");

        FaceCab(0.6f);
        play.StepSeconds(0.2f);
        Assert.True(Character.GetComponent<CharacterEnterVehicle>()!.IsVehicleNear);
        // Getting in goes through the button's click here, so the link from button to entry is
        // checked as well.
        CharacterCanvas.Instance!.mobileEnterVehicle!.OnClick.Invoke();
        Assert.True(Controller.IsInitialized);

        var start = truck.Position;
        float counted = OfflineDriveFixture.Controller.drivenDistance.Total;
        var driver = play.Driver;
        driver.StartEngine = true;
        driver.HandbrakeAmount = 1f;
        play.StepSeconds(Frame);
        driver.HandbrakeAmount = 0f;
        // The engine gets time to start before a gear is asked for.
        play.StepSeconds(1.5f);
        driver.Gear = 1;
        play.StepSeconds(Frame);
        // The gear is requested for one frame and then withdrawn, so that the same request is not
        // repeated during the drive.
        driver.Gear = Transmission.NoGearRequest;
        driver.ThrottleAmount = 0.6f;
        play.StepSeconds(5f);
        driver.ThrottleAmount = 0f;
        driver.BrakeAmount = 1f;
        play.StepSeconds(3f);
        driver.BrakeAmount = 0f;
        Assert.True(Vector3.Distance(start, truck.Position) > 5f, "the truck did not drive off");
        Assert.True(OfflineDriveFixture.Controller.drivenDistance.Total > counted, "the job counted no distance of the drive");

        var drone = FakeDroneInput.Create();
        PhotoModeManager.StartPhotoMode();
        var from = PhotoModeManager.Instance!.droneCamera!.Transform.Position;
        // The drone climbs for two seconds before it flies level, since something in its way near
        // the ground would stop it.
        drone.upDown = 1f;
        play.StepSeconds(2f);
        drone.upDown = 0f;
        drone.move = new Vector2(0f, 1f);
        play.StepSeconds(5.5f);
        drone.move = Vector2.Zero;
        // This is the straight distance from the start, climb included, and not the length of the
        // path.
        float flown = Vector3.Distance(from, PhotoModeManager.Instance.droneCamera.Transform.Position);
        PhotoModeManager.StopPhotoMode();
        // Inputs of all drone providers are added up, so one left behind could steer the drone in
        // later tests.
        EngineObject.Destroy(drone.GameObject);
        Assert.True(flown > 50f, $"flew {flown:F0} m");
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        Assert.True(Controller.IsInitialized);
        Assert.Same(Vehicle, Controller.Vehicle);
        Assert.Same(job, jobs.currentJob);
        Assert.Equal(FreteJobState.Transportando, job.jobState);
        // An empty job replaces the one set above, so later tests do not run with it.
        jobs.currentJob = new FreteJobData();
        // The whole run, from stepping out to landing back in the truck, may not add a single
        // error to the shared log.
        Assert.Equal(errors, play.Log.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void TheKeysWalkSwitchTheCameraGetInAndFlyTheDroneButNeverDriveTheTruckInPhotoMode()
    {
        var keys = play.Game.World.Input;
        // The key is down for one frame and up for the next, so a second press of the same key is
        // seen as a new one.
        void Press(Engine.Input.KeyCode key)
        {
            keys.SetKey(key, true);
            play.StepSeconds(Frame);
            keys.SetKey(key, false);
            play.StepSeconds(Frame);
        }
        StandStill();
        var changer = play.Truck.GetComponentInChildren<CameraChanger>(true)!;
        // The truck's camera is remembered because the keys pressed on foot, such as the one for
        // the perspective, must not switch it.
        int truckCamera = changer.CurrentCameraIndex;
        Press(OnFootKeys.EnterOrLeave);
        Assert.True(SimpleCharacterManager.IsOnFoot, "F did not step the player out");

        var start = Character.Transform.Position;
        keys.SetKey(OnFootKeys.Forward, true);
        play.StepSeconds(1f);
        keys.SetKey(OnFootKeys.Forward, false);
        Assert.True(Vector3.Distance(start, Character.Transform.Position) > 1.2f, "W did not walk");
        Press(OnFootKeys.Perspective);
        Assert.Equal(Perspective.FirstPerson, CharacterCameraManager.Instance!.perspective);
        Press(OnFootKeys.Perspective);
        Assert.Equal(Perspective.ThirdPerson, CharacterCameraManager.Instance.perspective);

        FaceCab(0.6f);
        // The wait covers the regular check for a near vehicle, so the truck has been noticed
        // before the key is pressed.
        play.StepSeconds(0.2f);
        Press(OnFootKeys.EnterOrLeave);
        Assert.True(Controller.IsInitialized, "F did not get the player in");
        play.StepSeconds(0.1f);
        Assert.Equal(truckCamera, changer.CurrentCameraIndex);

        var pedals = EngineObject.FindObjectOfType<KeyboardVehicleInputProvider>()!;
        // The key stays down from here into photo mode: first it must press the throttle, then fly
        // the drone with the throttle at 0.
        keys.SetKey(OnFootKeys.Forward, true);
        play.StepSeconds(Frame);
        Assert.Equal(1f, pedals.Throttle());
        PhotoModeManager.StartPhotoMode();
        var drone = PhotoModeManager.Instance!.droneCamera!;
        var from = drone.Transform.Position;
        play.StepSeconds(1f);
        Assert.Equal(0f, pedals.Throttle());
        Assert.True(Vector3.Distance(from, drone.Transform.Position) > 5f, "W did not fly the drone");
        // Released before photo mode ends, since a key still held would press the truck's throttle
        // again.
        keys.SetKey(OnFootKeys.Forward, false);
        PhotoModeManager.StopPhotoMode();
    }

    /// <summary>The walking input that heads for a world direction, through the camera's view as the player's keys would.</summary>
    private static Vector2 WalkInput(Vector3 worldDirection)
    {
        // A direction of almost no length cannot be normalised without giving invalid numbers, so
        // it means standing still.
        if (worldDirection.LengthSquared() < 1e-6f) return Vector2.Zero;
        var view = CharacterCameraManager.Instance!.ThirdPerson!.referenceTransform!.Forward;
        float yaw = MathF.Atan2(view.X, view.Z);
        // Undoes the camera's heading. If the view is along +X, yaw is 90 degrees, and a goal
        // along +X turns into +Z, which gives the input (0, 1), straight ahead.
        var local = Vector3.Transform(Vector3.Normalize(worldDirection), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));
        return new Vector2(local.X, local.Z);
    }
}
