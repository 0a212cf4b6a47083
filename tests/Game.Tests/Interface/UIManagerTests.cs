/*
 * Tests UIManager's screen registry and its rules for when the gameplay HUD may show. Interface
 * builds a small tree with a manager on its root and screens from AddScreen beneath it, and the
 * tests then query the manager's static members. The private panel types exist only to give the
 * registry distinct types to look up. Registry, opacity and game state are static, so each test
 * gets its own unbooted GameUi and disposes of it afterwards.
 */
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Tests.Interface;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Not booted, so the trees that the tests build are the interface under test and no start-up
    /// screens get in the way.
    /// </summary>
    private readonly GameUi game = new(boot: false);

    public void Dispose() => game.Dispose();

    private sealed class SettingsPanel : ScreenView, IScreenSignleton { }

    private sealed class StorePanel : ScreenView, IScreenSignleton { }

    private sealed class SpecialStorePanel : ScreenView, IScreenSignleton { }

    /// <summary>
    /// Derives from Component and not from ScreenView, to show that the marker interface is enough
    /// for registration.
    /// </summary>
    private sealed class PlainHelper : Component, IScreenSignleton { }

    /// <summary>
    /// The CanvasGroup goes on before the screen component, so it is already there when T is added.
    /// </summary>
    private static T AddScreen<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The manager is added before build runs, so the tests rely on screens that join later in the
    /// same callback being registered too.
    /// </summary>
    private static (UIManager manager, GameObject root) Interface(Action<GameObject> build)
    {
        var root = GameUi.Tree("Interface", r =>
        {
            r.AddComponent<UIManager>();
            build(r);
        });
        return (root.GetComponent<UIManager>()!, root);
    }

    [Fact]
    public void Screens_are_found_by_their_exact_type_inactive_ones_and_plain_components_included()
    {
        SettingsPanel? settings = null;
        PlainHelper? helper = null;
        Interface(root =>
        {
            settings = AddScreen<SettingsPanel>(root, "Settings");
            settings.GameObject.SetActive(false);
            helper = AddScreen<PlainHelper>(root, "Helper");
        });

        Assert.Same(settings, UIManager.GetScreen<SettingsPanel>());
        Assert.Same(helper, UIManager.GetScreen<PlainHelper>());
        // SettingsPanel derives from ScreenView, yet asking for the base type finds nothing: the
        // lookup does not consider inheritance.
        Assert.Null(UIManager.GetScreen<ScreenView>());
    }

    [Fact]
    public void Asking_for_a_type_nobody_registered_gives_null_and_a_log_line()
    {
        using var log = new LogCapture();
        Interface(_ => { });

        Assert.Null(UIManager.GetScreen<StorePanel>());
        Assert.True(log.Contains("No screen of type StorePanel is registered"));
    }

    [Fact]
    public void Two_screens_of_one_type_keep_the_first_and_the_rest_still_register()
    {
        using var log = new LogCapture();
        StorePanel? first = null;
        SpecialStorePanel? later = null;
        Interface(root =>
        {
            first = AddScreen<StorePanel>(root, "Store A");
            AddScreen<StorePanel>(root, "Store B");
            // Placed after the duplicate on purpose: finding it shows that registration carries on
            // past the clash.
            later = AddScreen<SpecialStorePanel>(root, "Special");
        });

        Assert.Same(first, UIManager.GetScreen<StorePanel>());
        Assert.Same(later, UIManager.GetScreen<SpecialStorePanel>());
        Assert.True(log.Contains("Two screens of type StorePanel"));
    }

    [Fact]
    public void A_second_manager_leaves_the_registry_alone_and_a_destroyed_entry_reads_as_null()
    {
        StorePanel? store = null;
        var (first, root) = Interface(r => store = AddScreen<StorePanel>(r, "Store"));
        // This second tree carries a different screen type, so a registry that was replaced or
        // merged would show up in the next two checks.
        Interface(r => AddScreen<SettingsPanel>(r, "Settings"));

        Assert.Same(store, UIManager.GetScreen<StorePanel>());
        Assert.Null(UIManager.GetScreen<SettingsPanel>());

        EngineObject.Destroy(root);
        // Destroyed objects are checked only after a step, which gives the destruction a frame to
        // take effect.
        game.Step();
        Assert.Null(UIManager.GetScreen<StorePanel>());
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void On_the_dedicated_server_the_manager_switches_its_interface_off()
    {
        // The platform has to be set before the tree is built, because the manager acts on it
        // while starting up.
        game.World.App.Platform = RuntimePlatform.DedicatedServer;
        var (_, root) = Interface(r => AddScreen<StorePanel>(r, "Store"));

        Assert.False(root.ActiveSelf);
        Assert.Empty(UIManager.Screens);
    }

    [Fact]
    public void The_mobile_controls_opacity_cycles_through_four_steps()
    {
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            UIManager.SwitchMobileControlsOpacity();
            seen.Add(UIManager.MobileControlsOpacity);
        }
        // 0.7 is not one of the four steps, and switching from it changes nothing. The recorded
        // cycle is 0.5, 0.2, 0 and back to 1.
        UIManager.MobileControlsOpacity = 0.7f;
        UIManager.SwitchMobileControlsOpacity();

        Assert.Equal(new[] { 0.5f, 0.2f, 0f, 1f }, seen);
        Assert.Equal(0.7f, UIManager.MobileControlsOpacity);
    }

    [Theory]
    [InlineData(GameState.Idle, false)]
    [InlineData(GameState.MainMenu, false)]
    [InlineData(GameState.Gameplay, true)]
    [InlineData(GameState.Paused, false)]
    [InlineData(GameState.Loading, false)]
    [InlineData(GameState.Reconnecting, false)]
    [InlineData(GameState.PhotoMode, false)]
    public void The_hud_may_show_only_in_gameplay(GameState state, bool canShow)
    {
        // No covering screen is registered here, so the state alone decides the result.
        GameStateManager.Instance.SetState(state);
        Assert.Equal(canShow, UIManager.CanShowGameplayCanvas);
    }

    [Fact]
    public void A_covering_screen_added_twice_and_removed_once_leaves_nothing_covering()
    {
        // The screen is added to the finished tree, as covering the HUD does not depend on being
        // in the registry.
        var (_, root) = Interface(_ => { });
        var fuel = AddScreen<StorePanel>(root, "Fuel station");
        GameStateManager.Instance.SetState(GameState.Gameplay);

        UIManager.AddOverGameplayScreen(fuel);
        UIManager.AddOverGameplayScreen(fuel);
        Assert.False(UIManager.CanShowGameplayCanvas);
        // One removal undoes both additions, so covering screens are held once each and not
        // counted. A counter would leave the HUD hidden here.
        UIManager.RemoveOverGameplayScreen(fuel);

        Assert.Empty(UIManager.OverGameplayScreens);
        Assert.True(UIManager.CanShowGameplayCanvas);
    }
}
