using System.Collections;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Game.Garage;
using Game.Menus;

namespace Game.Devtools;

/// <summary>
/// Developer option <c>--open truck-selector|trailer-selector</c>: opens the truck or trailer selector, which no
/// menu button opens. Without <c>--offline</c> the menu scene's selector opens once the main menu is up, and its
/// back button returns to the main menu; with it, the pause scene's selector opens a few seconds into the drive
/// (through <see cref="ScreenDevOption"/>) under the menu camera, and its back button returns to the pause menu.
/// </summary>
public sealed class SelectorDevOption : Component
{
    public const string TruckSelector = "truck-selector";
    public const string TrailerSelector = "trailer-selector";

    /// <summary>The main menu's loading screen is gone by then.</summary>
    public const float MenuDelaySeconds = GameMenuController.LoadingCompletionDelay + 1.5f;

    /// <summary>The option names one of the selectors.</summary>
    public static bool Wanted => Application.Options.ValueOf(ScreenDevOption.Option)?.ToLowerInvariant() is TruckSelector or TrailerSelector;

    private static bool Truck => IsTruck(Application.Options.ValueOf(ScreenDevOption.Option));

    private static bool IsTruck(string? what) => what?.ToLowerInvariant() == TruckSelector;

    protected override void Start()
    {
        if (Wanted && !Application.Options.Has(OfflineGameMode.StartOption)) StartRoutine(OpenFromMainMenu());
    }

    /// <summary>Opens the pause scene's selector that <paramref name="what"/> names over the drive; <paramref name="owner"/> waits for its close.</summary>
    public static void OpenInPlay(Component owner, string what)
    {
        if (UIManager.GetScreen<VehicleSelectorUI>() is not { } screen) return;
        // The menu set-up first: the selector's backdrop then lights the view with its own preset.
        var menu = GameplayMenuController.Instance;
        if (menu.IsAlive()) menu.SetCameraAndAmbientActive(true);
        bool opened = IsTruck(what)
            ? Open<VehicleSelectorGameplay>(s => s.OpenVehicleSelector())
            : Open<ReboqueSelectorGameplay>(s => s.OpenReboqueSelector());
        if (!opened)
        {
            if (menu.IsAlive()) menu.SetCameraAndAmbientActive(false);
            return;
        }
        screen.OnExitOpenScreen = UIManager.GetScreen<PauseMenuPanel>();
        owner.StartRoutine(WhenClosed(screen, () =>
        {
            if (menu.IsAlive()) menu.SetCameraAndAmbientActive(false);
        }));
    }

    private IEnumerator OpenFromMainMenu()
    {
        yield return new WaitUntil(() => GameMenuController.IsMenuInitialized && GameStateManager.Instance.CurrentState == GameState.MainMenu);
        yield return new WaitForSeconds(MenuDelaySeconds);
        var controller = GameMenuController.Instance;
        if (!controller.IsAlive() || UIManager.GetScreen<VehicleSelectorUI>() is not { } screen) yield break;
        controller.mainMenuPanel?.Hide();
        controller.DestroyAnyVehicleOrTrailerInMenu();
        bool opened = Truck
            ? Open<VehicleSelectorMenu>(s => s.OpenVehicleSelector())
            : Open<ReboqueSelectorMenu>(s => s.OpenReboqueSelector());
        if (!opened)
        {
            controller.OpenMainMenu();
            yield break;
        }
        yield return WhenClosed(screen, () =>
        {
            if (controller.IsAlive()) controller.OpenMainMenu();
        });
    }

    private static bool Open<T>(Action<T> open) where T : Component
    {
        if (!ServiceLocator.TryGet(out T selector) || !selector.IsAlive())
        {
            Debug.LogWarning($"[Devtools] {ScreenDevOption.Option}: this scene has no {typeof(T).Name}");
            return false;
        }
        open(selector);
        return true;
    }

    private static IEnumerator WhenClosed(VehicleSelectorUI screen, Action closed)
    {
        yield return new WaitUntil(() => !screen.IsAlive() || !screen.IsVisible);
        closed();
    }
}
