using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Freight;
using Game.Menus;
using Game.Oficina;
using Game.Vehicles.Trailer;

namespace Game.Devtools;

/// <summary>
/// Developer option <c>--open workshop|trailer-workshop|workshop:MODULEID</c>: a few seconds into an offline drive
/// the truck workshop opens on the driven truck (the trailer workshop on the coupled trailer, else the selected
/// one), as the workshop zone's panel would open it; without a drive it opens from the main menu, as the garage's
/// customize button would. With a module id the module's screen opens as soon as the workshop is up.
/// </summary>
public sealed class WorkshopDevOption : Component
{
    public const string TruckWorkshop = "workshop";
    public const string TrailerWorkshop = "trailer-workshop";
    private const string ModulePrefix = "workshop:";

    private float waitedFor;
    private bool opened;
    private bool moduleDone;

    /// <summary>Whether the option asks for a workshop.</summary>
    public static bool Names(string? what)
    {
        var value = what?.ToLowerInvariant();
        return value is TruckWorkshop or TrailerWorkshop || value?.StartsWith(ModulePrefix, StringComparison.Ordinal) == true;
    }

    public static bool Wanted => Names(Application.Options.ValueOf(ScreenDevOption.Option));

    private static string What => Application.Options.ValueOf(ScreenDevOption.Option)!;

    private static bool Trailer => What.Equals(TrailerWorkshop, StringComparison.OrdinalIgnoreCase);

    /// <summary>The module asked for, or null.</summary>
    private static string? ModuleId => What.StartsWith(ModulePrefix, StringComparison.OrdinalIgnoreCase) ? What[ModulePrefix.Length..] : null;

    protected override void Update()
    {
        if (!opened) TryOpen();
        else if (!moduleDone) TryOpenModule();
    }

    private void TryOpen()
    {
        var state = GameStateManager.Instance.CurrentState;
        bool inMenu = state == GameState.MainMenu && GameMenuController.Instance.IsAlive();
        if (state != GameState.Gameplay && !inMenu) return;
        waitedFor += Time.UnscaledDeltaTime;
        if (waitedFor < ScreenDevOption.DelaySeconds) return;
        opened = true;
        moduleDone = ModuleId is null;
        Debug.Log($"[Devtools] {ScreenDevOption.Option} {What}");
        if (inMenu)
        {
            if (Trailer) GameMenuController.Instance!.OpenTrailerOficina();
            else GameMenuController.Instance!.OpenTruckOficina();
            return;
        }
        if (GameplayMenuController.Instance is not { } menu)
        {
            Debug.LogWarning($"[Devtools] {ScreenDevOption.Option} {What}: this drive has no in-play menus");
            return;
        }
        GameStateManager.Instance.SetState(GameState.Paused);
        void Resume() => GameStateManager.Instance.SetState(GameState.Gameplay);
        var truck = GameplayTruckManager.local?.playerVehicle;
        if (Trailer) menu.OpenTrailerOficina(CoupledTrailer(truck), Resume);
        else menu.OpenTruckOficina(truck, Resume);
    }

    private void TryOpenModule()
    {
        var canvas = UIManager.GetScreen<OficinaCanvas>();
        if (canvas?.oficinaInstance is not { } visit || !canvas.IsVisible) return;
        moduleDone = true;
        var id = ModuleId!;
        if (!visit.GetCurrentModules().TryGetValue(id, out var module))
        {
            Debug.LogWarning($"[Devtools] {ScreenDevOption.Option} {What}: no module '{id}'; modules: {string.Join(", ", visit.GetCurrentModules().Keys)}");
            return;
        }
        canvas.StartModule(module);
        if (canvas.currentModuleScreen is null) Debug.LogWarning($"[Devtools] {ScreenDevOption.Option} {What}: no module screen takes '{id}'");
    }

    private static TrailerInstance? CoupledTrailer(Game.Vehicles.TruckInstance? truck) =>
        truck.IsAlive() ? truck.truckSettings?.trailerHitchModule?.Module.AttachedVehicle?.GetComponent<TrailerInstance>() : null;
}
