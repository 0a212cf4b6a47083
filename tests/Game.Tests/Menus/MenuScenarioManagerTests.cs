/*
 * Checks how the scenario manager switches between menu scenarios by key, using small scenarios
 * built in code. One helper makes a scenario with scenery, sky and sun, all switched off; the
 * other makes a manager and activates it after its list is filled, since it registers the
 * scenarios on activation. The default scenario comes on later, in a world step. One manager at a
 * time serves as the shared instance, so a test that needs another must first destroy the one
 * before.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Game.Freight;
using Game.Menus;

namespace Game.Tests.Menus;

public sealed class MenuScenarioManagerTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A scenario root with one scenery object and a lighting preset of its own (skybox and sun).</summary>
    private static MenuScenarioObject Scenario(string name, string? key)
    {
        var root = new GameObject(name);
        var scenery = new GameObject($"{name} scenery");
        scenery.Transform.SetParent(root.Transform, false);
        var sun = new GameObject($"{name} sun");
        sun.Transform.SetParent(root.Transform, false);
        var ambient = root.AddComponent<StaticAmbient>();
        ambient.skyboxMaterial = new Material($"{name} sky", Color.White);
        ambient.mainLight = sun.AddComponent<Light>();
        ambient.mainLight.Enabled = false;
        var scenario = root.AddComponent<MenuScenarioObject>();
        // Without a key the scenario has no key asset at all, which is the broken case the manager
        // has to skip.
        if (key is not null) scenario.menuScenarioSO = new MenuScenarioSO { key = key };
        // The sun is not among the objects: it is switched through the lighting preset, so tests
        // can tell scenery and light apart.
        scenario.objects = [scenery];
        scenario.staticAmbient = ambient;
        scenario.SetEnabled(false);
        return scenario;
    }

    private static MenuScenarioManager Manager(MenuScenarioSO? defaultScenario, params MenuScenarioObject?[] scenarios)
    {
        var go = new GameObject("MenuScenarioManager");
        // Inactive while it is filled: the manager reads its list on activation, and a scenario
        // added afterwards would not be registered by it.
        go.SetActive(false);
        var manager = go.AddComponent<MenuScenarioManager>();
        manager.cenarios.AddRange(scenarios);
        manager.defaultScenario = defaultScenario;
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Asks for both the scenario's flag and its scenery, so a flag set without showing the objects
    /// does not pass.
    /// </summary>
    private static bool Shown(MenuScenarioObject scenario) => scenario.isEnabled && scenario.objects[0].ActiveSelf;

    [Fact]
    public void SwitchingByKeyShowsThatScenarioAloneAndAnUnknownKeyShowsNoneButIsRecorded()
    {
        var garage = Scenario("Garage", "garage");
        var store = Scenario("Store", "store");
        var manager = Manager(null, garage, store);

        manager.SetEnableCenario("store");
        Assert.True(Shown(store));
        Assert.False(Shown(garage));
        Assert.True(store.staticAmbient!.IsActive);
        Assert.True(store.staticAmbient.mainLight!.Enabled);
        Assert.Same(store.menuScenarioSO, manager.currentScenarioSO);

        manager.SetEnableCenario("garage");
        Assert.True(Shown(garage));
        Assert.False(Shown(store));
        // The shown scenario's sky and sun are in force, whatever order the others were switched off in.
        Assert.Same(garage.staticAmbient!.skyboxMaterial, RenderSettings.Skybox);
        Assert.False(store.staticAmbient.mainLight.Enabled);
        Assert.Same(garage.staticAmbient.mainLight, game.World.Rendering.MainLight);

        // An unknown key still counts as a switch: the garage goes off and the key is recorded.
        // The current scenario asset stays the garage's, so key and asset may disagree afterwards.
        manager.SetEnableCenario("oficina");
        Assert.False(Shown(garage));
        Assert.False(Shown(store));
        Assert.False(garage.staticAmbient.IsActive);
        Assert.Equal("oficina", manager.currentKey);
        Assert.Same(garage.menuScenarioSO, manager.currentScenarioSO);
        Assert.Null(manager.GetMenuScenarioObject("oficina"));
        Assert.Same(store, manager.GetMenuScenarioObject("store"));
    }

    /// <summary>
    /// Unlike an unknown key, an empty or null one is ignored entirely: the shown scenario, its
    /// light and the recorded key stay as they were.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyOrMissingKeyChangesNothing(string? key)
    {
        var garage = Scenario("Garage", "garage");
        var store = Scenario("Store", "store");
        var manager = Manager(null, garage, store);
        manager.SetEnableCenario("garage");

        manager.SetEnableCenario(key);

        Assert.True(Shown(garage));
        Assert.False(Shown(store));
        Assert.Equal("garage", manager.currentKey);
        Assert.True(garage.staticAmbient!.IsActive);
    }

    [Fact]
    public void DisablingAllScenariosSwitchesEveryOneAndItsLightOffAndEmptiesTheKey()
    {
        var garage = Scenario("Garage", "garage");
        var store = Scenario("Store", "store");
        var manager = Manager(null, garage, store);
        manager.SetEnableCenario("store");

        manager.DisableAllCenarios();

        Assert.False(Shown(garage));
        Assert.False(Shown(store));
        Assert.False(store.staticAmbient!.IsActive);
        Assert.False(store.staticAmbient.mainLight!.Enabled);
        // The key becomes an empty string, not null as in a manager that has not switched yet, and
        // the last scenario asset is kept.
        Assert.Equal("", manager.currentKey);
        Assert.Same(store.menuScenarioSO, manager.currentScenarioSO);
    }

    [Fact]
    public void AScenarioWithoutItsKeyAssetIsSkippedWithAWarningAndCanNeverBeSwitchedOn()
    {
        using var log = new LogCapture();
        var broken = Scenario("Broken", null);
        var garage = Scenario("Garage", "garage");
        // The list holds a scenario without its asset, a null entry and a good one. The first two
        // are each logged, the null one as (none), and just the good one is registered.
        var manager = Manager(null, broken, null, garage);

        Assert.True(log.Contains("CenarioSO faltando referência: Broken"));
        Assert.True(log.Contains("CenarioSO faltando referência: (none)"));
        Assert.Single(manager.scenarios);
        manager.SetEnableCenario("garage");
        manager.SetEnableCenario("");
        Assert.False(Shown(broken));
        Assert.True(Shown(garage));
    }

    /// <summary>
    /// Both scenarios share a key, so the later registration replaces the earlier one and the first
    /// can no longer be reached by key.
    /// </summary>
    [Fact]
    public void ALaterScenarioWithTheSameKeyTakesThePlaceOfTheEarlierOne()
    {
        var first = Scenario("First", "garage");
        var second = Scenario("Second", "garage");
        var manager = Manager(null, first, second);

        manager.SetEnableCenario("garage");

        Assert.True(Shown(second));
        Assert.False(Shown(first));
        Assert.Same(second, manager.GetMenuScenarioObject("garage"));
    }

    [Fact]
    public void TheDefaultScenarioIsOnAfterStartUnlessStartingInItIsOff()
    {
        var menu = Scenario("Menu", "menu");
        var garage = Scenario("Garage", "garage");
        var manager = Manager(menu.menuScenarioSO, menu, garage);
        // The default is switched on during this step, not when the manager is activated.
        game.World.Step();
        Assert.True(Shown(menu));
        Assert.Equal("menu", manager.currentKey);

        manager.SetEnableCenario("garage");
        manager.ShowDefaultCenario();
        Assert.True(Shown(menu));
        Assert.False(Shown(garage));

        // The first manager has to go before the next is activated, or the new one would switch
        // itself off. The menu scenario is still on from before, so it is switched off by hand;
        // otherwise the last check could not tell who turned it on.
        EngineObject.DestroyImmediate(manager.GameObject);
        menu.SetEnabled(false);
        var quiet = new GameObject("Quiet");
        quiet.SetActive(false);
        var later = quiet.AddComponent<MenuScenarioManager>();
        later.cenarios.Add(menu);
        later.defaultScenario = menu.menuScenarioSO;
        later.startInDefault = false;
        quiet.SetActive(true);
        game.World.Step();
        Assert.False(Shown(menu));
        // Null shows that the manager made no switch at all.
        Assert.Null(later.currentKey);
    }

    [Fact]
    public void ASecondManagerSwitchesItselfOffAndTheFirstStaysTheService()
    {
        var first = Manager(null, Scenario("Garage", "garage"));
        var second = Manager(null, Scenario("Store", "store"));

        Assert.False(second.GameObject.ActiveSelf);
        Assert.Same(first, MenuScenarioManager.Instance);
        Assert.Same(first, ServiceLocator.Get<MenuScenarioManager>());
        // The second manager gives way before it registers its scenarios, so its store can't be
        // reached through it.
        Assert.Empty(second.scenarios);

        // Destroying the first manager frees both the instance and the service entry, and the next
        // one to be activated takes them over.
        EngineObject.DestroyImmediate(first.GameObject);
        var third = Manager(null, Scenario("Store", "store"));
        Assert.Same(third, MenuScenarioManager.Instance);
        Assert.Same(third, ServiceLocator.Get<MenuScenarioManager>());
    }
}
