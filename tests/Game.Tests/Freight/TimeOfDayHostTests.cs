/*
 * Runs an offline game, where server and client share one process, and checks the sky that
 * TimeOfDayNetwork spawns for it. The constructor boots the game, starts offline mode and waits
 * until a sky is bound, so each test begins with TimeOfDay.Instance and Clock in place. Server and
 * client use the same sky object here, which is why a change to the bound sky is also a change to
 * what is published. Waits go through StepUntil, which steps the world until a condition holds.
 */
using System.Diagnostics;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Multiplayer;
using Kits.Sky;

namespace Game.Tests.Freight;

public sealed class TimeOfDayHostTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly GameTestWorld game = new();

    public TimeOfDayHostTests()
    {
        game.Boot();
        game.World.Step();
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => TimeOfDay.Instance is not null, "the host's sky bound");
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, because stopping and restarting the host replaces the instance.
    /// </summary>
    private static TimeOfDayNetwork Clock => TimeOfDayNetwork.Instance!;

    [Fact]
    public void StartingTheServerSpawnsTheClockAndTheHostKeepsTheServersSkyWithItsClockRunning()
    {
        var sky = TimeOfDay.Instance!;

        Assert.True(Clock.IsHostInitialized);
        Assert.Same(GameNetwork.Manager, Clock.NetworkManager);
        Assert.Same(Clock.serverTimeOfDay, sky);
        Assert.Same(sky, Clock.clientTimeOfDay);
        // The sky hangs under the clock's object, so it goes away with the clock when the host
        // stops.
        Assert.Same(Clock.Transform, sky.Transform.Parent);
        Assert.True(sky.time!.ProgressTime);
        Assert.Same(sky.sky, Camera.Main!.GetComponent<SkyCamera>()!.Dome);
    }

    [Fact]
    public void AHostSwitchesOffTheScenesOwnSky()
    {
        var sceneSky = EngineObject.Instantiate(TimeOfDayTemplate.Template).GetComponent<TimeOfDay>()!;

        game.World.StepFrames(2);

        Assert.False(sceneSky.GameObject.ActiveSelf);
        Assert.Same(Clock.serverTimeOfDay, TimeOfDay.Instance);
    }

    [Fact]
    public void OnAHostSettingTheBoundSkysHourSetsTheHourEveryClientIsSent()
    {
        // The clock must stand still, or the hour would run on from 20.25 and the exact comparison
        // below might never hold.
        TimeOfDay.Instance!.time!.ProgressTime = false;
        TimeOfDay.Instance.sky!.Hour = 20.25f;

        StepUntil(() => Clock.currentTime.Value == 20.25f, "the new hour published");

        Assert.Equal(20.25f, TimeOfDay.Instance.sky.Hour);
    }

    [Fact]
    public void APauseHidesTheBoundSkyAndTheEndOfThePauseShowsItAgain()
    {
        var sky = TimeOfDay.Instance!;

        GameStateManager.Instance.SetState(GameState.Paused);
        // No step lies between the state change and this check: the sky reacts within SetState.
        Assert.False(sky.GameObject.ActiveSelf);

        GameStateManager.Instance.SetState(GameState.Gameplay);
        Assert.True(sky.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBoundSkyLightsTheWorld()
    {
        var sky = TimeOfDay.Instance!;
        sky.sky!.Hour = 9f;

        game.World.StepFrames(2);

        Assert.Same(sky.components!.LightSource, game.World.Rendering.MainLight);
        Assert.Same(sky.sky.Skybox, game.World.Rendering.Skybox);
    }

    [Fact]
    public void StoppingTheHostDespawnsTheClockAndItsSkyAndTheNextStartSpawnsThemAgain()
    {
        // Kept to show that the restart spawns a new object and does not revive the old one.
        var first = Clock;
        OfflineGameMode.StopOfflineGameMode();
        game.World.Step();
        Assert.Null(TimeOfDayNetwork.Instance);
        Assert.Null(TimeOfDay.Instance);

        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => TimeOfDay.Instance is not null, "the host's sky bound again");

        Assert.NotSame(first, Clock);
        Assert.Same(Clock.serverTimeOfDay, TimeOfDay.Instance);
    }

    /// <summary>
    /// The limit is real time, not a number of steps. The condition is tested again after the step,
    /// so a wait that has just ended does not sleep; one that runs over fails with the name of what
    /// was awaited.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException($"Timed out waiting for: {what}");
            game.World.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }
}
