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
/// Developer option <c>--open legacy-workshop</c>: opens the truck selector and hands its truck to the legacy
/// workshop, as the selector's workshop button does. Without <c>--offline</c> it happens in the menu scene once the
/// main menu is up, and the selector's back button (after the workshop is left) returns to the main menu; with it,
/// the pause scene's selector opens a few seconds into the drive (through <see cref="ScreenDevOption"/>) and its back
/// button returns to the pause menu.
/// </summary>
public sealed class LegacyWorkshopDevOption : Component
{
    public const string LegacyWorkshop = "legacy-workshop";

    /// <summary>The option names the legacy workshop.</summary>
    public static bool Wanted => Application.Options.ValueOf(ScreenDevOption.Option)?.ToLowerInvariant() == LegacyWorkshop;

    protected override void Start()
    {
        if (Wanted && !Application.Options.Has(OfflineGameMode.StartOption)) StartRoutine(OpenFromMainMenu());
    }

    /// <summary>Opens the pause scene's truck selector and its workshop over the drive; <paramref name="owner"/> waits for the selector's close.</summary>
    public static void OpenInPlay(Component owner)
    {
        if (UIManager.GetScreen<VehicleSelectorUI>() is not { } screen) return;
        var menu = GameplayMenuController.Instance;
        if (menu.IsAlive()) menu.SetCameraAndAmbientActive(true);
        if (!Open<VehicleSelectorGameplay>(s => s.OpenVehicleSelector()))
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
        yield return new WaitForSeconds(SelectorDevOption.MenuDelaySeconds);
        var controller = GameMenuController.Instance;
        if (!controller.IsAlive() || UIManager.GetScreen<VehicleSelectorUI>() is not { } screen) yield break;
        controller.mainMenuPanel?.Hide();
        controller.DestroyAnyVehicleOrTrailerInMenu();
        if (!Open<VehicleSelectorMenu>(s => s.OpenVehicleSelector()))
        {
            controller.OpenMainMenu();
            yield break;
        }
        yield return WhenClosed(screen, () =>
        {
            if (controller.IsAlive()) controller.OpenMainMenu();
        });
    }

    /// <summary>Opens the selector and hands its shown truck to the workshop.</summary>
    private static bool Open<T>(Action<T> open) where T : VehicleSelector
    {
        if (!ServiceLocator.TryGet(out T selector) || !selector.IsAlive())
        {
            Debug.LogWarning($"[Devtools] {ScreenDevOption.Option} {LegacyWorkshop}: this scene has no {typeof(T).Name}");
            return false;
        }
        open(selector);
        selector.Customize();
        return true;
    }

    /// <summary>Waits for the visit to end and then for the selector's screen to close.</summary>
    private static IEnumerator WhenClosed(VehicleSelectorUI screen, Action closed)
    {
        yield return new WaitUntil(() => OficinaManager.Instance is not { IsOnOficina: true });
        yield return new WaitUntil(() => !screen.IsAlive() || !screen.IsVisible);
        closed();
    }
}
