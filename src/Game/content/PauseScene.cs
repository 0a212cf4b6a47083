using System.Numerics;
using Engine.App;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Core;
using Game.Devtools;
using Game.Freight;
using Game.Menus;
using Game.Content.Map;
using Game.Multiplayer;

namespace Game.Content;

/// <summary>
/// The pause scene every player loads beside its gameplay scene and keeps while its player object lives: the
/// play screen's pieces around the drive (the top bar with the pause button and the balances, the clock corner,
/// the online room's screens, the save notice) on a canvas above the persistent screens, the F1 key help on one above the world map, and the
/// in-play menu controller with its menu camera set-up and the garages, stores and selectors, which stand far under
/// the map in a physics world of their own. The pause menu itself lives in the persistent interface.
/// </summary>
public static class PauseScene
{
    public const string Name = PlayerClientGameplay.PauseSceneName;
    public const int CanvasOrder = PersistentInterface.ScreensOrder + 10;

    /// <summary>Above the world map's canvas, below the loading screen and the popups.</summary>
    public const int KeyHelpOrder = GpsOverlays.WorldMapCanvasOrder + 10;

    public const float TopBarHeight = 76f;

    public static void Build(Scene scene)
    {
        var root = new GameObject("PauseCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        if (Application.IsDedicatedServer) return;
        // The garages' and stores' vehicles stand and settle in a world of their own, apart from the map's; the
        // drive's own objects never come here.
        Physics.CreateWorld(scene);
        root.AddComponent<NeverActiveScene>();
        var safeArea = UiFactory.Element("Safe Area", root.Transform);
        safeArea.AddComponent<SafeArea>();
        safeArea.GetComponent<RectTransform>()!.Stretch();

        var topBar = BuildHud(safeArea.Transform);
        RoomInterface.Build(safeArea.Transform, topBar);
        BuildSaveNotice(safeArea.Transform);
        BuildMenuController();
        BuildKeyHelp();
        if (Application.Options.Has(ScreenDevOption.Option)) new GameObject("ScreenDevOption").AddComponent<ScreenDevOption>();
        if (WorkshopDevOption.Wanted && Application.Options.Has(OfflineGameMode.StartOption)) new GameObject("WorkshopDevOption").AddComponent<WorkshopDevOption>();
        if (OnFootStart.Wanted) new GameObject("OnFootStart").AddComponent<OnFootStart>();
        if (TowedTrailerAhead.Wanted) new GameObject("TowedTrailerAhead").AddComponent<TowedTrailerAhead>();
    }

    /// <summary>The F1 key help on a canvas of its own, over the world map.</summary>
    public static KeyHelpOverlay BuildKeyHelp()
    {
        var root = new GameObject("KeyHelpCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = KeyHelpOrder;
        var safeArea = UiFactory.Element("Safe Area", root.Transform);
        safeArea.AddComponent<SafeArea>();
        safeArea.GetComponent<RectTransform>()!.Stretch();
        return KeyMapInterface.BuildOverlay(safeArea.Transform);
    }

    /// <summary>The HUD canvas of the drive: shown only in the Gameplay state, like every HUD canvas.</summary>
    public static GameplayTopBar BuildHud(Transform parent)
    {
        var hud = UiFactory.Element("GameplayHud", parent);
        hud.GetComponent<RectTransform>()!.Stretch();
        hud.AddComponent<CanvasGroup>();
        hud.AddComponent<GameplayCanvas>().showOnStartGameplay = true;

        var bar = UiFactory.Element("GameplayTopBar", hud.Transform);
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.AnchorMin = Vector2.Zero;
        barRect.AnchorMax = new Vector2(1f, 0f);
        barRect.Pivot = Vector2.Zero;
        barRect.SizeDelta = new Vector2(0f, TopBarHeight);
        barRect.AnchoredPosition = Vector2.Zero;

        var pause = UiFactory.Button(bar.Transform, "PauseButton", "", UiTheme.Secondary, UiTheme.Text);
        pause.GetComponentInChildren<Text>()!.Content = "II";
        UiFactory.RectOf(pause).Place(Vector2.Zero, new Vector2(64f, 56f), new Vector2(16f, 12f));

        var balances = PauseMenuInterface.BuildBalances(bar.Transform, withMoney: true);
        // At the right end, clear of the driving HUD's notices in the middle of the top edge.
        UiFactory.RectOf(balances).Place(new Vector2(1f, 0f), new Vector2(PauseMenuInterface.BalancesWidth(withMoney: true), 52f), new Vector2(-16f, 14f));

        // Past the phone's fold-out row, or right after the pause button on desktop.
        float x = Application.IsMobilePlatform ? 420f : 92f;
        var onFoot = UiFactory.Button(bar.Transform, "CharacterMode", "Hud.APe", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(onFoot).Place(Vector2.Zero, new Vector2(110f, 56f), new Vector2(x, 12f));
        var photo = UiFactory.Button(bar.Transform, "PhotoMode", "Hud.ModoFoto", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(photo).Place(Vector2.Zero, new Vector2(110f, 56f), new Vector2(x + 122f, 12f));

        var topBar = bar.AddComponent<GameplayTopBar>();
        topBar.pauseButton = pause;
        topBar.characterMode = onFoot;
        topBar.photoMode = photo;
        RoomInterface.BuildChatButton(bar.Transform, topBar, x + 244f);
        if (Application.IsMobilePlatform) BuildMobileSubMenu(bar.Transform, topBar);

        BuildClockCorner(hud.Transform);
        return topBar;
    }

    /// <summary>The fold-out row of the phone: for now the opacity switch of the driving controls.</summary>
    private static void BuildMobileSubMenu(Transform bar, GameplayTopBar topBar)
    {
        var toggle = UiFactory.Button(bar.Transform, "ToggleSubMenu", "", UiTheme.Secondary, UiTheme.Text);
        toggle.GetComponentInChildren<Text>()!.Content = "...";
        UiFactory.RectOf(toggle).Place(Vector2.Zero, new Vector2(64f, 56f), new Vector2(92f, 12f));
        var subMenu = UiFactory.Element("SubMenu", bar.Transform);
        UiFactory.RectOf(subMenu.Transform).Place(Vector2.Zero, new Vector2(240f, 56f), new Vector2(168f, 12f));
        var mobileUi = UiFactory.Button(subMenu.Transform, "ToggleMobileUI", "Hud.ControlesNaTela", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(mobileUi).Stretch();
        topBar.toggleSubMenu = toggle;
        topBar.subMenu = subMenu;
        topBar.toggleMobileUI = mobileUi;
        bar.GameObject.AddComponent<MobileGameplayActions>();
    }

    /// <summary>The clock under the pause button; online the corner with the clock and the ping takes its place.</summary>
    private static void BuildClockCorner(Transform hud)
    {
        var corner = UiFactory.Element("ClockAndPing", hud);
        UiFactory.RectOf(corner.Transform).Place(Vector2.Zero, new Vector2(110f, 44f), new Vector2(16f, TopBarHeight + 2f));
        var clockAndPing = corner.AddComponent<ClockAndPingUI>();
        clockAndPing.onlyClock = Clock(corner.Transform, "OnlyClock");
        clockAndPing.clockAndPing = Clock(corner.Transform, "ClockAndPing");
        RoomInterface.BuildCornerPing(clockAndPing.clockAndPing);
    }

    private static GameObject Clock(Transform parent, string name)
    {
        var box = UiFactory.Panel(parent, name, UiTheme.Card, 10f);
        UiFactory.RectOf(box).Stretch();
        var text = UiFactory.Label(box.Transform, "Clock", "--:--", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(text).Stretch();
        box.GameObject.AddComponent<TimeOfDayClockText>().clockText = text;
        return box.GameObject;
    }

    /// <summary>The save notice, out of sight above the bottom-right corner until a save slides it in.</summary>
    public static SaveProgressNotification BuildSaveNotice(Transform parent)
    {
        var notice = UiFactory.Panel(parent, "SaveProgressNotification", UiTheme.Card, 10f);
        var rect = UiFactory.RectOf(notice);
        rect.Place(new Vector2(1f, 1f), new Vector2(300f, 56f));
        notice.GameObject.AddComponent<CanvasGroup>();
        var label = UiFactory.LocalizedLabel(notice.Transform, "Label", "Hud.SalvandoProgresso", UiTheme.SmallSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(label).Stretch(12f, 0f, 12f, 0f);
        var component = notice.GameObject.AddComponent<SaveProgressNotification>();
        component.onPosition = new Vector2(-16f, -24f);
        component.offPosition = new Vector2(320f, -24f);
        rect.AnchoredPosition = component.offPosition;
        return component;
    }

    /// <summary>Where the garages and stores of a drive stand: far under the map, beyond every camera's reach of it.</summary>
    public static readonly Vector3 GaragesOrigin = new(0f, -2000f, 0f);

    /// <summary>The in-play menu controller with its menu camera (the backdrops' orbit camera), its lighting, and the garages and stores in their backdrops.</summary>
    public static GameplayMenuController BuildMenuController()
    {
        var (scenarios, orbit) = MenuBackdrops.BuildForGameplay(GaragesOrigin);
        var garages = GarageSet.Build(scenarios, mainMenu: false);
        var oficinas = OficinaScene.Build(scenarios, mainMenu: false);
        SelectorScenes.Build(scenarios, mainMenu: false);
        var go = new GameObject("GameplayMenuController");
        go.SetActive(false);
        var ambient = go.AddComponent<StaticAmbient>();
        var controller = go.AddComponent<GameplayMenuController>();
        controller.cameraScene = orbit.GameObject;
        controller.staticAmbient = ambient;
        controller.vehicleGarage = garages.VehicleGarage;
        controller.trailerGarage = garages.TrailerGarage;
        controller.vehicleStore = garages.VehicleStore;
        controller.reboqueStore = garages.ReboqueStore;
        (controller.truckOficinaInstance, controller.trailerOficinaInstance) = oficinas;
        go.SetActive(true);
        return controller;
    }
}
