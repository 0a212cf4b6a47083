/*
 * Exercises photo mode through its static start and stop calls and reads the results from the
 * overlay, the drone camera, the game state and the sky. The constructor builds a fresh world for
 * each test, in offline gameplay at hour 10, with the camera at (1, 2, 3). Offline, photo mode
 * stops the clock and puts the entry hour back on leaving, while in a room it leaves the hour and
 * the clock alone. Several tests therefore change the offline flag, the bound sky or the clock
 * before starting photo mode.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Vehicles.Photo;
using Kits.Gestures;
using Kits.Sky;

namespace Game.Tests.Vehicles.OnFoot;

/// <summary>Photo mode as the gameplay scene builds it, with a sky bound as this client's and a main camera.</summary>
public sealed class PhotoModeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly TimeOfDay sky;
    private readonly Camera main;

    public PhotoModeTests()
    {
        PhotoModeTemplates.BuildScene(new GameObject("map").Transform).SetActive(true);
        sky = EngineObject.Instantiate(TimeOfDayTemplate.Template).GetComponent<TimeOfDay>()!;
        // Photo mode finds the sky through this static, while the tests keep their own reference.
        // That lets a test unbind the sky and still read its hour.
        TimeOfDay.Instance = sky;
        main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.Transform.Position = new Vector3(1f, 2f, 3f);
        GameplayManager.IsOfflineHostGameplay = true;
        GameStateManager.Instance.SetState(GameState.Gameplay);
        // These frames run before the hour is set, so they cannot move it away from the exact 10
        // that the tests compare with.
        game.World.StepFrames(2, Frame);
        // Nothing below steps a frame, so the running clock stays at this hour.
        sky.sky!.Hour = 10f;
    }

    public void Dispose() => game.Dispose();

    private static PhotoModeCanvas Overlay => PhotoModeCanvas.Instance!;

    private static DroneCamera Drone => PhotoModeManager.Instance!.droneCamera!;

    [Fact]
    public void StartingPutsTheGameInPhotoModeAndTheDroneWhereTheCameraIs()
    {
        Assert.False(Drone.GameObject.ActiveSelf);
        Assert.Equal(0f, Overlay.canvasGroup!.Alpha);

        PhotoModeManager.StartPhotoMode();

        Assert.True(PhotoModeManager.Active);
        Assert.Equal(GameState.PhotoMode, GameStateManager.Instance.CurrentState);
        Assert.True(Drone.GameObject.ActiveSelf);
        Assert.Equal(main.Transform.Position, Drone.Transform.Position);
        Assert.Equal(PhotoModeCanvas.ShownAlpha, Overlay.canvasGroup.Alpha);
        Assert.True(Overlay.canvasGroup.BlocksRaycasts);

        PhotoModeManager.StopPhotoMode();

        Assert.False(PhotoModeManager.Active);
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        Assert.False(Drone.GameObject.ActiveSelf);
        Assert.Equal(0f, Overlay.canvasGroup.Alpha);
        Assert.False(Overlay.canvasGroup.BlocksRaycasts);
    }

    [Theory]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.Loading)]
    public void StoppingPutsGameplayBackOnlyFromPhotoMode(GameState other)
    {
        PhotoModeManager.StartPhotoMode();
        // The state changes while photo mode is on. Stopping must then leave the newer state in
        // place, yet still end photo mode itself.
        GameStateManager.Instance.SetState(other);
        PhotoModeManager.StopPhotoMode();
        Assert.Equal(other, GameStateManager.Instance.CurrentState);
        Assert.False(PhotoModeManager.Active);
    }

    [Fact]
    public void ASecondStartKeepsOneOpenOverlayAndMovesTheDroneToTheCameraAgain()
    {
        PhotoModeManager.StartPhotoMode();
        // The hour is now 11 while the remembered entry hour is 10. A second start that stored the
        // hour again would keep 11 and later restore the wrong one.
        Overlay.IncreaseHour();
        Drone.Transform.Position += new Vector3(0f, 30f, 0f);
        Overlay.ToggleVisible();

        PhotoModeManager.StartPhotoMode();

        Assert.True(Overlay.showing);
        // The overlay counts as open, but the earlier toggle still hides it: a second start does
        // not undo the player's choice.
        Assert.Equal(0f, Overlay.canvasGroup!.Alpha);
        Assert.Equal(10f, Overlay.lastGameTime);
        Assert.Equal(main.Transform.Position, Drone.Transform.Position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheHourButtonsAreOfferedInOfflinePlayOnly(bool offline, bool offered)
    {
        GameplayManager.IsOfflineHostGameplay = offline;
        PhotoModeManager.StartPhotoMode();
        Assert.Equal(offered, Overlay.timeSeter!.ActiveSelf);

        // Called directly, past the inactive buttons, so this shows that the method itself refuses
        // to change the hour in a room.
        Overlay.IncreaseHour();

        Assert.Equal(offline ? 11f : 10f, sky.sky!.Hour);
        Assert.Equal(!offline, sky.time!.ProgressTime);
    }

    /// <summary>
    /// The steps wrap at 24: 23 + 1 gives 0, 0 - 1 gives 23, and 23.5 + 1 gives 0.5, keeping the
    /// fraction. The range check rejects a result left at 24.
    /// </summary>
    [Theory]
    [InlineData(23f, 1f, 0f)]
    [InlineData(0f, -1f, 23f)]
    [InlineData(23.5f, 1f, 0.5f)]
    [InlineData(12f, -1f, 11f)]
    public void HourStepsWrapRoundMidnight(float hour, float step, float expected)
    {
        sky.sky!.Hour = hour;
        PhotoModeManager.StartPhotoMode();
        if (step > 0f) Overlay.IncreaseHour();
        else Overlay.DecreaseHour();
        Assert.Equal(expected, sky.sky.Hour, 0.0001f);
        Assert.InRange(sky.sky.Hour, 0f, 23.9999f);
    }

    [Fact]
    public void LeavingOfflinePutsTheHourOfEntryBackAndTheClockRunningAgain()
    {
        PhotoModeManager.StartPhotoMode();
        Overlay.IncreaseHour();
        // Two steps bring the hour to 12, so a return to 10 can only come from the remembered
        // entry hour and not from undoing a single step.
        Overlay.IncreaseHour();
        Assert.False(sky.time!.ProgressTime);

        PhotoModeManager.StopPhotoMode();

        Assert.Equal(10f, sky.sky!.Hour);
        Assert.True(sky.time.ProgressTime);
    }

    [Fact]
    public void LeavingInARoomLeavesTheRoomsClockAlone()
    {
        GameplayManager.IsOfflineHostGameplay = false;
        // The clock is stopped beforehand, so a stop that switched it on, as it does offline,
        // would be noticed.
        sky.time!.ProgressTime = false;
        PhotoModeManager.StartPhotoMode();
        // Plays the part of the room moving the hour during photo mode. Falling back to 10 on
        // leaving would wind it back.
        sky.sky!.Hour = 10.5f;

        PhotoModeManager.StopPhotoMode();

        Assert.Equal(10.5f, sky.sky.Hour);
        Assert.False(sky.time.ProgressTime);
    }

    [Fact]
    public void WithoutABoundSkyTheOverlayKeepsNoHourAndItsButtonsDoNothing()
    {
        TimeOfDay.Instance = null;
        PhotoModeManager.StartPhotoMode();
        Overlay.IncreaseHour();
        PhotoModeManager.StopPhotoMode();
        Assert.Equal(10f, sky.sky!.Hour);
        Assert.Equal(0f, Overlay.lastGameTime);
    }

    [Fact]
    public void TheToggleHidesTheOverlayAndFourQuickTapsBringItBack()
    {
        PhotoModeManager.StartPhotoMode();
        Overlay.ToggleVisible();
        Assert.Equal(0f, Overlay.canvasGroup!.Alpha);
        // Hiding changes only the alpha. The overlay goes on blocking raycasts until photo mode
        // stops.
        Assert.True(Overlay.canvasGroup.BlocksRaycasts);

        // Three taps are one too few and must leave the overlay hidden.
        Gestures.RaiseTap(new Finger(0, game.World) { TapCount = 3 });
        Assert.Equal(0f, Overlay.canvasGroup.Alpha);
        Gestures.RaiseTap(new Finger(0, game.World) { TapCount = 4 });
        Assert.Equal(PhotoModeCanvas.ShownAlpha, Overlay.canvasGroup.Alpha);

        Overlay.ToggleVisible();
        Overlay.ToggleVisible();
        Assert.Equal(PhotoModeCanvas.ShownAlpha, Overlay.canvasGroup.Alpha);

        PhotoModeManager.StopPhotoMode();
        // Once photo mode has ended, neither the toggle nor enough taps may bring the overlay
        // back.
        Overlay.ToggleVisible();
        Gestures.RaiseTap(new Finger(0, game.World) { TapCount = 5 });
        Assert.Equal(0f, Overlay.canvasGroup.Alpha);
    }

    [Fact]
    public void OnTheKeyboardSpaceAndCtrlLiftAndLowerQAndERollAndTheWheelZooms()
    {
        PhotoModeManager.StartPhotoMode();
        var keys = game.World.Input;
        // Holds a key for one simulated second, then steps one more frame with it released, and
        // returns how much the value changed. The reader is a delegate because it has to be
        // sampled both before and after.
        float Held(Engine.Input.KeyCode key, Func<float> read)
        {
            float before = read();
            keys.SetKey(key, true);
            game.World.StepSeconds(1f, Frame);
            keys.SetKey(key, false);
            game.World.StepFrames(1, Frame);
            return read() - before;
        }
        Assert.Equal(0.5f * Drone.moveSpeed, Held(KeyboardDroneInputProvider.Up, () => Drone.Transform.Position.Y), 0.3f);
        Assert.Equal(-0.5f * Drone.moveSpeed, Held(KeyboardDroneInputProvider.Down, () => Drone.Transform.Position.Y), 0.3f);
        // The roll input keeps its value after the key is released. The left key adds about one
        // sensitivity and the right key takes it away again, which is why both are measured as
        // changes.
        float left = Held(KeyboardDroneInputProvider.RollLeft, () => Drone.rollInput);
        float right = Held(KeyboardDroneInputProvider.RollRight, () => Drone.rollInput);
        Assert.Equal(Drone.rollSensitivity, left, 0.2f);
        Assert.Equal(-Drone.rollSensitivity, right, 0.2f);

        float fov = Drone.currentFov;
        keys.ScrollDelta = new Vector2(0f, 1f);
        game.World.StepFrames(1, Frame);
        // Scrolling up zooms in, so the field of view must shrink, here by more than one degree.
        Assert.True(Drone.currentFov < fov - 1f, $"one notch of the wheel zoomed {fov - Drone.currentFov:F2}°");
    }

    [Fact]
    public void AHiddenObjectIsOffExactlyWhilePhotoModeIsOn()
    {
        var marker = new GameObject("marker");
        var hider = new GameObject("hider").AddComponent<PhotoModeHider>();
        hider.hideObject = marker;

        PhotoModeManager.StartPhotoMode();
        // The hider gets one frame after each switch to react before the marker is checked.
        game.World.StepFrames(1, Frame);
        Assert.False(marker.ActiveSelf);

        PhotoModeManager.StopPhotoMode();
        game.World.StepFrames(1, Frame);
        Assert.True(marker.ActiveSelf);
    }
}
