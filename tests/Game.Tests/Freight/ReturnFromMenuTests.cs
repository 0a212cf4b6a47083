/*
 * Boots its own game world for each test and plays one full round trip: start offline, drive away
 * from the spawn point, leave through the pause menu, then start offline again. PlayOffline is the
 * way into both sessions and WaitForTheMenu must run between them, because the menu state is set
 * there by hand. What has to survive the trip is the truck's last pose and the time of day.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Menus;
using Game.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Kits.VehiclePhysics.Drivetrain;

namespace Game.Tests.Freight;

/// <summary>Leaving a drive for the main menu through the pause menu and playing offline again in the same run.</summary>
public sealed class ReturnFromMenuTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Created before the world, so it also captures what is logged while the world is being set
    /// up, and disposed after it.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly GameTestWorld game = new();

    public ReturnFromMenuTests()
    {
        game.Boot();
        game.World.Step();
    }

    /// <summary>Headless, the menu's controller stands idle: once the menu scene is back the state it would set is set here.</summary>
    private void WaitForTheMenu()
    {
        game.StepUntil(() => GameStateManager.Instance.CurrentState == GameState.Idle && !GameplayManager.IsOfflineHostGameplay
            && Engine.Scenes.SceneManager.GetSceneByName(Game.Content.StartupScene.Name) is not null, "the menu scene");
        GameStateManager.Instance.SetState(GameState.MainMenu);
        game.World.Step(Frame);
    }

    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
    }

    private static GameplayTruckManager Manager => GameplayTruckManager.local!;

    /// <summary>
    /// The previous truck is passed so that the second session cannot be satisfied by the first
    /// one's truck; null accepts any. All conditions must hold in the same step: bound, no spawn
    /// pending, gameplay state, and the controller following that truck.
    /// </summary>
    private TruckInstance PlayOffline(TruckInstance? previous)
    {
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        game.StepUntil(() => Manager is { playerVehicle: { } t, spawningVehicle: false } && t != previous
            && GameStateManager.Instance.CurrentState == GameState.Gameplay
            && VehiclePlayerController.Instance is { IsInitialized: true } c && c.Vehicle == t.vehicleController, "a bound truck in play");
        return Manager.playerVehicle!;
    }

    private static float Hour => TimeOfDay.Instance!.sky!.Hour;

    [Fact]
    public void BackFromTheMenuTheTruckIsWhereItWasLeftAndTheClockGoesOn()
    {
        var truck = PlayOffline(null);
        var driver = new GameObject("scripted driver").AddComponent<ScriptedDriver>();
        // The driver must outlive the scene loads on the way to the menu and back.
        EngineObject.DontDestroyOnLoad(driver.GameObject);
        game.World.StepSeconds(1f, Frame);
        var start = truck.Transform.Position;
        driver.StartEngine = true;
        driver.HandbrakeAmount = 1f;
        game.World.Step(Frame);
        driver.HandbrakeAmount = 0f;
        game.World.StepSeconds(1.5f, Frame);
        driver.Gear = 1;
        game.World.Step(Frame);
        driver.Gear = Transmission.NoGearRequest;
        driver.ThrottleAmount = 1f;
        // Turning while driving off makes both place and heading differ from the spawn pose, so a
        // return to the default slot could not pass.
        driver.SteerAmount = 0.4f;
        game.World.StepSeconds(6f, Frame);
        driver.ThrottleAmount = 0f;
        driver.SteerAmount = 0f;
        driver.BrakeAmount = 1f;
        // The truck is braked to rest before its pose is noted; if it kept rolling, the pose kept
        // at the exit would differ from the one compared later.
        game.World.StepSeconds(4f, Frame);
        var left = truck.Transform.Position;
        var leftHeading = truck.Transform.Forward;
        // Guards the test itself: within 10 m of the start, a plain respawn might look like a
        // restored pose.
        Assert.True(Vector3.Distance(start, left) > 10f, $"the truck moved off the spawn point ({Vector3.Distance(start, left):F1} m)");
        float hourAtExit = Hour;

        var pause = UIManager.GetScreen<PauseMenuPanel>()!;
        pause.OnPauseKey();
        // Gives the pause time to take effect, as the exit is confirmed from the paused state.
        game.World.StepSeconds(0.3f, Frame);
        Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
        pause.GetComponent<PauseMenuButtons>()!.ConfirmExitToMainMenu();
        WaitForTheMenu();

        var back = PlayOffline(truck);
        game.World.StepSeconds(1.5f, Frame);

        var p = back.Transform.Position;
        Assert.True(new Vector2(p.X - left.X, p.Z - left.Z).Length() < 0.5f, $"the truck is back at {p}, it was left at {left}");
        Assert.True(MathF.Abs(p.Y - left.Y) < 0.3f, $"back at height {p.Y:F2}, left at {left.Y:F2}");
        Assert.True(Vector3.Dot(back.Transform.Forward, leftHeading) > 0.99f, "it faces the way it was left");
        Assert.True(log.Contains("[GameplayTruckSimulator] OnLoadLocalGameplayScene - Reload Last Truck Position: "));
        Assert.True(Hour > hourAtExit, $"the clock shows {Hour:F3} h, it showed {hourAtExit:F3} h at the exit");
    }
}
