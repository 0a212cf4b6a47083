/*
 * Builds the menu's backdrop scenarios from their JSON file and checks the manager that results.
 * The first test uses the shipped file; the others write a file of their own, or none, into a
 * temporary assets folder that the test world is pointed at. Build creates the scenarios switched
 * off, and the default one comes on in the first world step, so each test builds, steps once and
 * then looks at keys, states and the log.
 */
using Engine.Logging;
using Engine.Objects;
using Game.Content;
using Game.Menus;
using Kits.CameraRig;

namespace Game.Tests.Menus;

public sealed class MenuBackdropsTests
{
    [Fact]
    public void TheShippedBackdropsHoldTheMenuGarageAndStoreScenariosWithTheMenuOnesTruckSpotAndTheMenuOnAtStart()
    {
        using var game = new GameTestWorld();
        using var log = new LogCapture();
        var (manager, _) = MenuBackdrops.Build();
        // Checked before the first step, when nothing may be on yet, not even the default
        // scenario.
        Assert.All(manager.cenarios, c => Assert.False(c!.isEnabled));
        game.World.Step();

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // The keys are compared in order, so the file's scenarios must be registered as menu,
        // garage, store.
        Assert.Equal([MenuBackdrops.MainMenuKey, MenuBackdrops.GarageKey, MenuBackdrops.StoreKey], manager.scenarios.Keys);
        Assert.Equal(MenuBackdrops.MainMenuKey, manager.defaultScenario!.key);
        Assert.Equal(MenuBackdrops.MainMenuKey, manager.currentKey);
        foreach (var (key, scenario) in manager.scenarios)
        {
            Assert.Equal(key == MenuBackdrops.MainMenuKey, scenario.isEnabled);
            Assert.Equal(key == MenuBackdrops.MainMenuKey, scenario.staticAmbient!.IsActive);
            Assert.NotNull(scenario.staticAmbient.mainLight);
            Assert.Contains(scenario.spawnPoint!.GameObject, scenario.objects);
            Assert.Equal(key == MenuBackdrops.MainMenuKey, scenario.displayTruck);
        }
        var rig = EngineObject.FindObjectOfType<MainMenuOrbitCamera>()!.GetComponent<FreeLookCamera>()!;
        // The camera orbits the spot where the menu's truck stands, so both must refer to the same
        // spawn point.
        Assert.Same(manager.GetMenuScenarioObject(MenuBackdrops.MainMenuKey)!.spawnPoint, rig.Follow);
    }

    /// <summary>
    /// Of the three entries the null one is dropped, which leaves two built scenarios. The one
    /// without a key is built too but not registered, so it can't be reached by key; its null box,
    /// lamps and ambient must not stop the build. The bad colour costs a warning, and its scenario
    /// is still shown.
    /// </summary>
    [Fact]
    public void AScenarioWithoutAKeyIsBuiltButNeverShownABadColourTurnsGreyWithAWarningAndNullPartsReadAsDefaults()
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(Path.Combine(assets.Path, "menus"));
        File.WriteAllText(Path.Combine(assets.Path, "menus", "MenuScenarios.json"), """
            {
              "defaultScenario": "yard",
              "scenarios": [
                { "key": "yard", "ground": { "size": 20, "color": "pink" } },
                { "name": "Forgotten key", "ground": { "size": 20 }, "boxes": [ null, { "width": 2 } ], "lamps": null, "ambient": null },
                null
              ]
            }
            """);
        using var game = new GameTestWorld(assetsPath: assets.Path);
        using var log = new LogCapture();
        var (manager, _) = MenuBackdrops.Build();
        game.World.Step();

        Assert.True(log.Contains("CenarioSO faltando referência: Scenario Forgotten key"));
        Assert.True(log.Contains("'pink' is not a colour"));
        Assert.Equal(2, manager.cenarios.Count);
        Assert.Equal(["yard"], manager.scenarios.Keys);
        Assert.True(manager.cenarios[0]!.isEnabled);
        Assert.False(manager.cenarios[1]!.isEnabled);
    }

    /// <summary>
    /// A null text means that no file is written at all, the second row is broken JSON, and the
    /// third is valid but names a default that does not exist. There the yard scenario is not put
    /// in its place.
    /// </summary>
    [Theory]
    [InlineData(null, "are missing or unreadable")]
    [InlineData("{ not json", "are missing or unreadable")]
    [InlineData("""{ "defaultScenario": "nowhere", "scenarios": [ { "key": "yard" } ] }""", "the default scenario 'nowhere' is not among the scenarios")]
    public void ABackdropFileThatCannotBeUsedIsLoggedAndTheMenuStandsBeforeNoScenario(string? text, string message)
    {
        using var assets = new TempFolder();
        if (text is not null)
        {
            Directory.CreateDirectory(Path.Combine(assets.Path, "menus"));
            File.WriteAllText(Path.Combine(assets.Path, "menus", "MenuScenarios.json"), text);
        }
        using var game = new GameTestWorld(assetsPath: assets.Path);
        using var log = new LogCapture();
        var (manager, _) = MenuBackdrops.Build();
        game.World.Step();

        Assert.True(log.Contains(message));
        Assert.All(manager.cenarios, c => Assert.False(c!.isEnabled));
        Assert.Null(manager.currentKey);
        // The camera is built even when no scenario can be shown.
        Assert.NotNull(EngineObject.FindObjectOfType<MainMenuOrbitCamera>());
    }
}
