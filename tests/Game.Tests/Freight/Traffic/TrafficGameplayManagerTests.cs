/*
 * Checks how the traffic manager drives the spawner through a game's life: start, settings
 * changes, pause, nightfall and stop. The constructor builds the managers, the ground, a tagged
 * camera and an inactive traffic root, and activates that root only once the spawner has its
 * network and templates. Each test then starts a game through GameplayManager, advances time with
 * Step and reads the result off the spawner. Some checks follow a call with no step between, which
 * requires the manager to react within that call.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Freight;
using Game.Freight.Traffic;
using Game.Menus;
using Kits.Sky;
using Kits.Traffic;

namespace Game.Tests.Freight.Traffic;

/// <summary>The traffic manager on a small scene: flat ground, one long road each way, a camera at its middle.</summary>
public sealed class TrafficGameplayManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists before the first
    /// game object is made.
    /// </summary>
    private readonly GameTestWorld game = new();
    private readonly TrafficGameplayManager manager;
    private readonly TrafficSpawner spawner;

    public TrafficGameplayManagerTests()
    {
        new GameObject("managers").AddComponent<PauseGameManager>();
        new GameObject("settings").AddComponent<SettingsManager>();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000f, 2f, 3000f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 5f, 0f);
        camera.Transform.LookAt(new Vector3(0f, 5f, 100f), Vector3.UnitY);
        camera.AddComponent<Camera>();

        var root = new GameObject("Traffic");
        // The root stays inactive while its children are assembled, so no component under it runs
        // before its network, templates and spawner reference are set.
        root.SetActive(false);
        var spawnerObject = new GameObject("TrafficSpawner");
        spawnerObject.Transform.SetParent(root.Transform, false);
        spawner = spawnerObject.AddComponent<TrafficSpawner>();
        // A fixed seed keeps the spawner's random choices the same from run to run.
        spawner.UseSeed(3);
        spawner.network = Network();
        spawner.templates = TrafficTemplates.Build();
        manager = root.AddComponent<TrafficGameplayManager>();
        manager.trafficSpawner = spawner;
        root.SetActive(true);
        Step();
    }

    public void Dispose() => game.Dispose();

    private static TrafficNetwork Network()
    {
        var network = new TrafficNetwork();
        network.AddNode("a", new Vector3(0f, 0f, -1000f));
        network.AddNode("b", new Vector3(0f, 0f, 1000f));
        var north = new List<Vector3>();
        var south = new List<Vector3>();
        // 101 points 20 m apart cover the 2000 m from -1000 to 1000. The second lane runs the
        // other way, 4 m to the side.
        for (int i = 0; i <= 100; i++)
        {
            north.Add(new Vector3(2f, 0f, -1000f + i * 20f));
            south.Add(new Vector3(-2f, 0f, 1000f - i * 20f));
        }
        // The limit is 60 km/h turned into metres per second, about 16.7. The node order gives the
        // direction of travel, so it is reversed for the southbound lane.
        network.AddLane(new TrafficLane("n", "r", north, 60f / 3.6f, 1, true), ["a", "b"]);
        network.AddLane(new TrafficLane("s", "r", south, 60f / 3.6f, 1, false), ["b", "a"]);
        return network;
    }

    /// <summary>
    /// The default length equals the fixed step, so a bare Step() advances exactly one step.
    /// </summary>
    private void Step(float seconds = 0.02f) => game.World.StepSeconds(seconds, 0.02f);

    private static void Density(float value)
    {
        // The value is written first and announced second, because UpdateSettings is what passes
        // it on. It needs the SettingsManager made in the constructor.
        SettingsManager.CurrentSettings!.trafficDensity = value;
        SettingsManager.Instance!.UpdateSettings();
    }

    private void StartOffline()
    {
        // The offline flag has to be set before StartGameplay, which decides from it whether
        // traffic may run.
        GameplayManager.IsOfflineHostGameplay = true;
        GameplayManager.StartGameplay();
    }

    [Fact]
    public void TheSpawnerWaitsOffUntilAnOfflineGameStartsThenKeeps150MetresItself()
    {
        Assert.False(spawner.GameObject.ActiveSelf);
        Assert.False(manager.started);

        StartOffline();

        Assert.True(manager.started);
        Assert.True(spawner.GameObject.ActiveSelf);
        Assert.False(spawner.autoCloseRadius);
        Assert.Equal(150f, spawner.closeRadius);
        Assert.Equal(5, spawner.MaxActiveVehicles);
        Step(4f);
        Assert.Equal(5, spawner.SpawnedCars.Count);
    }

    [Fact]
    public void AnOnlineGameHasNoTraffic()
    {
        // Makes the process count as a client only, so the start that follows is an online one.
        GameplayManager.IsClientOnlyProcess = () => true;
        GameplayManager.StartGameplay();
        Step(4f);

        Assert.True(GameplayManager.IsOnline);
        Assert.False(manager.started);
        Assert.False(spawner.GameObject.ActiveSelf);
        Assert.Empty(spawner.SpawnedCars);
        // A settings change must not wake the spawner by a side door in an online game.
        Density(10f);
        Step(1f);
        Assert.Empty(spawner.SpawnedCars);
    }

    // Columns: the traffic setting, the cars allowed.
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(0f, 0)]
    [InlineData(10f, 10)]
    [InlineData(2f, 2)]
    public void TheSettingSetsTheBudgetTruncated(float density, int allowed)
    {
        StartOffline();
        Density(density);
        // Eight seconds give the spawner time to go over its budget if it were going to. The count
        // is checked only as an upper bound, since the budget is a ceiling; for 7.9 that ceiling
        // is 7, not 8.
        Step(8f);
        Assert.Equal(allowed, manager.maxVehicles);
        Assert.Equal(allowed, spawner.MaxActiveVehicles);
        Assert.True(spawner.SpawnedCars.Count <= allowed);
        if (allowed == 0) Assert.Empty(spawner.SpawnedCars);
    }

    [Fact]
    public void LoweringTheSettingInPlayTakesCarsAway()
    {
        // Set before the start, so the budget of 8 has to be picked up when the game begins.
        Density(8f);
        StartOffline();
        Step(6f);
        // Makes sure there is a surplus, otherwise lowering the budget to 3 would prove nothing.
        Assert.True(spawner.SpawnedCars.Count > 3, $"{spawner.SpawnedCars.Count} cars");
        Density(3f);
        // No step lies between the change and this check, so the surplus cars must go during the
        // settings update itself.
        Assert.Equal(3, spawner.SpawnedCars.Count);
    }

    [Fact]
    public void PausingFreezesEveryCarAndTheSpawnerAndResumingLetsThemGo()
    {
        StartOffline();
        Step(4f);
        Assert.NotEmpty(spawner.SpawnedCars);

        GameStateManager.Instance.SetState(GameState.Paused);
        Assert.Equal(TrafficFollowType.Off, spawner.followType);
        Assert.All(spawner.SpawnedCars, car => Assert.True(car.rb!.IsKinematic));
        // ToList takes a snapshot; a lazy query would read the positions again after the steps and
        // compare them with themselves.
        var frozen = spawner.SpawnedCars.Select(c => c.Transform.Position).ToList();
        int count = spawner.SpawnedCars.Count;
        Step(2f);
        Assert.Equal(frozen, spawner.SpawnedCars.Select(c => c.Transform.Position));
        Assert.Equal(count, spawner.SpawnedCars.Count);

        GameStateManager.Instance.SetState(GameState.Gameplay);
        Assert.Equal(TrafficFollowType.FollowCamera, spawner.followType);
        Assert.All(spawner.SpawnedCars, car => Assert.False(car.rb!.IsKinematic));
        Step(2f);
        // One moved car is enough, because a car may rightly be standing still after the resume.
        Assert.Contains(spawner.SpawnedCars, car => !frozen.Contains(car.Transform.Position));
    }

    [Fact]
    public void NightFallingIsToldToTheSpawnerOnceAndNotAgainWhileUnchanged()
    {
        StartOffline();
        Step(4f);
        var sky = new GameObject("Sky");
        var dome = sky.AddComponent<SkyDome>();
        dome.Hour = 12f;
        TimeOfDay.Instance = sky.AddComponent<TimeOfDay>();
        // One step is enough for the manager to notice the hour and pass it on.
        Step();
        Assert.False(spawner.isNight);

        dome.Hour = 23f;
        Step();
        Assert.True(spawner.isNight);
        var car = spawner.SpawnedCars[0];
        Assert.True(car.isNight);
        // Unchanged night is not sent again: a car's own flag is left as it is.
        car.isNight = false;
        Step(1f);
        Assert.False(car.isNight);

        // A real change of state is sent again, and it must reach each car that still has its
        // night flag set.
        dome.Hour = 9f;
        Step();
        Assert.False(spawner.isNight);
        Assert.All(spawner.SpawnedCars, c => Assert.False(c.isNight));
    }

    [Fact]
    public void StoppingTheGameLeavesTheSpawnerRunningAndSettingsNoLongerReachIt()
    {
        StartOffline();
        Step(2f);
        GameplayManager.StopGameplay();
        // The second stop checks that stopping a game already stopped does no harm.
        GameplayManager.StopGameplay();
        Assert.False(manager.started);
        Assert.True(spawner.GameObject.ActiveSelf);
        Density(1f);
        // The budget keeps its value of 5 although the setting now says 1, since a stopped manager
        // passes nothing on.
        Assert.Equal(5, spawner.MaxActiveVehicles);
    }
}
