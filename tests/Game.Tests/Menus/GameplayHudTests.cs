/*
 * Tests the play screen's top bar, clock corner and save notice in a booted game. Bar and its
 * helpers build a minimal top bar by hand, with real buttons that Click can hit and panels that
 * Settle lets finish moving. The other tests drive the components through GameplayManager,
 * GameDataManager or the player controller and read back visibility and positions. Time matters
 * throughout: panels and the notice animate, so a check made straight after an action may see a
 * state in between.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Menus;
using Game.Tests.Interface;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Kits.VehiclePhysics;

namespace Game.Tests.Menus;

/// <summary>The play screen's top bar, clock corner and save notice.</summary>
public sealed class GameplayHudTests : IDisposable
{
    private readonly GameUi game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A bar with GPS, chat and camera buttons and two panels to open.</summary>
    private (GameplayTopBar Bar, ScreenView Gps, ScreenView Chat) Bar()
    {
        var canvas = game.Canvas();
        GameplayTopBar? bar = null;
        ScreenView? gps = null, chat = null;
        // The bar's fields are filled inside the callback, together with the components, so the
        // bar is fully wired by the time Tree returns.
        GameUi.Tree("Bar", root =>
        {
            root.Transform.SetParent(canvas, false);
            root.AddComponent<RectTransform>().Stretch();
            gps = Panel(root.Transform, "Gps", 400f);
            chat = Panel(root.Transform, "Chat", 700f);
            bar = root.AddComponent<GameplayTopBar>();
            bar.gps = gps;
            bar.multiplayerChatPanel = chat;
            // The buttons are 80 wide and stand 100 apart, so they do not overlap and a click
            // reaches only the one meant. The panels, 200 wide at 400 and 700, keep clear of them
            // and of each other.
            bar.gpsButton = Button(root.Transform, "GpsButton", 0f);
            bar.multiplayerChatButton = Button(root.Transform, "ChatButton", 100f);
            bar.cameraButton = Button(root.Transform, "CameraButton", 200f);
            bar.subMenu = UiFactory.Element("SubMenu", root.Transform);
        });
        return (bar!, gps!, chat!);
    }

    private static aButton Button(Transform parent, string name, float x)
    {
        var button = UiFactory.Button(parent, name, "", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(button).Place(Vector2.Zero, new Vector2(80f, 50f), new Vector2(x, 0f));
        return button;
    }

    private static ScreenView Panel(Transform parent, string name, float x)
    {
        var panel = UiFactory.Element(name, parent);
        panel.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200f, 200f), new Vector2(x, 300f));
        // Added before the ScreenView, so the group is there when the screen component joins the
        // object.
        panel.AddComponent<CanvasGroup>();
        return panel.AddComponent<ScreenView>();
    }

    /// <summary>
    /// Long enough for a panel to finish opening or closing before its visibility is checked.
    /// </summary>
    private void Settle() => game.Wait(0.3f);

    [Fact]
    public void The_bar_starts_with_its_options_hidden_and_registers_as_a_service()
    {
        var (bar, gps, chat) = Bar();

        Assert.Same(bar, ServiceLocator.Get<GameplayTopBar>());
        Assert.Equal(GameplayTopBar.TopBarState.None, bar.state);
        Assert.False(bar.gpsButton!.GameObject.ActiveSelf);
        Assert.False(bar.multiplayerChatButton!.GameObject.ActiveSelf);
        Assert.False(bar.cameraButton!.GameObject.ActiveSelf);
        Assert.False(bar.subMenu!.ActiveSelf);
        Assert.False(gps.IsVisible || chat.IsVisible);

        // A second bar does not displace the first in the locator, yet still keeps and changes its
        // own state.
        var (second, _, _) = Bar();
        Assert.Same(bar, ServiceLocator.Get<GameplayTopBar>());
        second.SetState(GameplayTopBar.TopBarState.Gps);
        Assert.Equal(GameplayTopBar.TopBarState.Gps, second.state);
    }

    [Fact]
    public void Chat_pressed_twice_opens_and_closes_and_gps_while_chat_is_open_switches_panels()
    {
        var (bar, gps, chat) = Bar();
        // A new bar hides its option buttons, so they must be enabled before they can be clicked.
        bar.SetOptionsEnabled(true, true, true);

        game.Click(bar.multiplayerChatButton!);
        Settle();
        Assert.True(chat.IsVisible);
        game.Click(bar.multiplayerChatButton!);
        Settle();
        Assert.False(chat.IsVisible);
        Assert.Equal(GameplayTopBar.TopBarState.None, bar.state);

        // No Settle between the two clicks, so the switch to GPS comes while the chat panel may
        // still be opening. Only the final state is checked.
        game.Click(bar.multiplayerChatButton!);
        game.Click(bar.gpsButton!);
        Settle();
        Assert.Equal(GameplayTopBar.TopBarState.Gps, bar.state);
        Assert.True(gps.IsVisible);
        Assert.False(chat.IsVisible);
    }

    [Fact]
    public void Switching_gps_off_while_its_panel_is_open_closes_the_panel_and_hides_its_button()
    {
        var (bar, gps, _) = Bar();
        bar.SetOptionsEnabled(true, false, true);
        bar.SetState(GameplayTopBar.TopBarState.Gps);
        // The submenu starts hidden, so one toggle opens it; the test then has both an open panel
        // and an open submenu to close.
        bar.ToggleSubmenu();
        Settle();
        Assert.True(gps.IsVisible);
        Assert.True(bar.subMenu!.ActiveSelf);

        // Withdrawing the options also resets the state and closes the submenu, so nothing stays
        // open whose button has gone.
        bar.SetOptionsEnabled(false, false, false);
        Settle();

        Assert.Equal(GameplayTopBar.TopBarState.None, bar.state);
        Assert.False(gps.IsVisible);
        Assert.False(bar.gpsButton!.GameObject.ActiveSelf);
        Assert.False(bar.subMenu.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void The_hidden_state_of_the_mobile_controls_is_read_when_a_bar_is_created_and_never_written(int stored, bool hidden)
    {
        // Stored before the bar is built, because the value is read on creation. Zero means shown
        // and the tested values 1 and 3 both mean hidden.
        Preferences.SetInt(GameplayTopBar.MobileUIHideStateKey, stored);

        Bar();

        Assert.Equal(hidden, GameplayTopBar.mobileUIHideState);
        // The default of -1 matches no stored case, so a deleted key would fail here instead of
        // passing as 0.
        Assert.Equal(stored, Preferences.GetInt(GameplayTopBar.MobileUIHideStateKey, -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clock_corner_shows_the_clock_alone_offline_and_with_the_ping_online(bool online)
    {
        // Set before StartGameplay, so that gameplay starts with the intended online or offline
        // answer.
        GameplayManager.IsClientOnlyProcess = () => online;
        GameplayManager.StartGameplay();
        var canvas = game.Canvas();
        GameObject? onlyClock = null, clockAndPing = null;
        GameUi.Tree("Corner", root =>
        {
            root.Transform.SetParent(canvas, false);
            onlyClock = new GameObject("OnlyClock");
            clockAndPing = new GameObject("ClockAndPing");
            var corner = root.AddComponent<ClockAndPingUI>();
            corner.onlyClock = onlyClock;
            corner.clockAndPing = clockAndPing;
        });
        // The corner is given a frame to choose between its two objects.
        game.Step();

        Assert.Equal(!online, onlyClock!.ActiveSelf);
        Assert.Equal(online, clockAndPing!.ActiveSelf);
    }

    [Fact]
    public void The_save_notice_starts_out_of_sight_and_the_first_save_of_the_run_slides_it_in_opaque()
    {
        var canvas = game.Canvas();
        var notice = PauseScene.BuildSaveNotice(canvas);
        var rect = notice.GetComponent<RectTransform>()!;
        var group = notice.GetComponent<CanvasGroup>()!;
        // Waiting first shows that the notice stays out by itself, transparent and not blocking
        // the pointer, before any save.
        game.Wait(0.3f);
        Assert.Equal(notice.offPosition, rect.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        GameDataManager.SaveGame(true);
        game.Wait(0.3f);
        Assert.Equal(notice.onPosition, rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);

        // About 1.3 seconds after the save the notice is back at its off position with no further
        // call.
        game.Wait(1f);
        Assert.Equal(notice.offPosition, rect.AnchoredPosition);
    }

    [Fact]
    public void Two_saves_in_quick_succession_each_schedule_their_own_slide_out()
    {
        var notice = PauseScene.BuildSaveNotice(game.Canvas());
        var rect = notice.GetComponent<RectTransform>()!;
        game.Wait(0.3f);

        GameDataManager.SaveGame(true);
        game.Wait(0.6f);
        // The saves fall at 0 and 0.6 seconds and the checks at about 1.2 and 1.8. The second save
        // does not cancel the slide-out planned by the first, so the notice has already left its
        // on position at 1.2.
        GameDataManager.SaveGame(true);
        game.Wait(0.6f);
        // The first save's slide-out has run; the second request had already brought it in.
        Assert.NotEqual(notice.onPosition, rect.AnchoredPosition);
        game.Wait(0.6f);
        Assert.Equal(notice.offPosition, rect.AnchoredPosition);
    }

    [Fact]
    public void Binding_the_driven_truck_shows_the_gps_and_camera_buttons_and_offline_no_chat()
    {
        var (bar, _, _) = Bar();
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        // Gives the new truck a frame to start its components before the controller takes it over.
        game.Step();

        // The bar's options are never set directly here; binding the truck is what makes the
        // buttons appear.
        Assert.True(VehiclePlayerController.GetOrCreatePlayerController().Initialize(truck));

        Assert.True(bar.gpsButton!.GameObject.ActiveSelf);
        Assert.False(bar.multiplayerChatButton!.GameObject.ActiveSelf);
        Assert.True(bar.cameraButton!.GameObject.ActiveSelf);
    }
}
