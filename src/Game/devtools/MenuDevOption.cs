using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Menus;

namespace Game.Devtools;

/// <summary>
/// Developer option <c>--open garage|trailer-garage|truck-store|trailer-store</c> without a drive: a few seconds
/// after the main menu has opened, the garage or store opens from it, as its buttons would open it.
/// </summary>
public sealed class MenuDevOption : Component
{
    private float inMenuFor;
    private bool done;

    /// <summary>Whether this run opens a garage or store from the main menu.</summary>
    public static bool Wanted =>
        !Application.Options.Has(OfflineGameMode.StartOption) && ScreenDevOption.NamesGarageOrStore(Application.Options.ValueOf(ScreenDevOption.Option));

    protected override void Update()
    {
        if (done || GameStateManager.Instance.CurrentState != GameState.MainMenu || GameMenuController.Instance is not { } menu) return;
        inMenuFor += Time.UnscaledDeltaTime;
        if (inMenuFor < ScreenDevOption.DelaySeconds) return;
        done = true;
        string what = Application.Options.ValueOf(ScreenDevOption.Option)!.ToLowerInvariant();
        Debug.Log($"[Devtools] {ScreenDevOption.Option} {what} from the main menu");
        switch (what)
        {
            case ScreenDevOption.GarageScreen:
                menu.OpenGarage();
                break;
            case ScreenDevOption.TrailerGarageScreen:
                menu.OpenTrailerGarage();
                break;
            case ScreenDevOption.TruckStoreScreen:
                menu.OpenVehicleStore();
                break;
            case ScreenDevOption.TrailerStoreScreen:
                menu.OpenTrailerStore();
                break;
        }
    }
}
