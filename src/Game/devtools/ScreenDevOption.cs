/*
 * Counts unscaled frame time while the game is in the gameplay state, then makes a single attempt
 * to open whatever the option value names. Update holds that timer and the dispatch; garage and
 * store names go on to a second switch that reaches them through the pause panel's sub-menus,
 * while selectors and the legacy workshop are handed to their own classes. The screen name
 * constants and the delay are also used by MenuDevOption, which opens the same garages and stores
 * from the main menu.
 */
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;

namespace Game.Devtools;

/// <summary>
/// Developer option <c>--open pause|store|offers|skins|garage|trailer-garage|truck-store|trailer-store|truck-selector|trailer-selector|legacy-workshop</c>:
/// a few seconds into the drive it opens the pause menu, the pause menu and the soft-currency store from its stores
/// sub-menu, the offer list of the company nearest the truck, the skin gallery, a garage or store through the
/// pause menu's sub-menus, a selector (<see cref="SelectorDevOption"/>), or the legacy workshop
/// (<see cref="LegacyWorkshopDevOption"/>), to look at them or take screenshots.
/// Without a drive the garages and stores open from the main menu (<see cref="MenuDevOption"/>), and so do the
/// selectors.
/// </summary>
public sealed class ScreenDevOption : Component
{
    public const string Option = "--open";
    public const float DelaySeconds = 3f;

    /// <summary>
    /// Seconds gathered in the gameplay state; leaving that state halts the count without resetting
    /// it.
    /// </summary>
    private float drivingFor;
    private bool done;

    protected override void Update()
    {
        if (done || GameStateManager.Instance.CurrentState != GameState.Gameplay) return;
        // Unscaled time keeps the countdown independent of the game's time scale.
        drivingFor += Time.UnscaledDeltaTime;
        if (drivingFor < DelaySeconds) return;
        // Set before anything is opened, so an attempt that fails or finds no screen is not
        // repeated on the next frame.
        done = true;
        string what = Application.Options.ValueOf(Option) ?? "";
        var pause = UIManager.GetScreen<PauseMenuPanel>();
        // This ends the attempt for every value, even those such as offers that do not use the
        // pause panel.
        if (pause is null) return;
        switch (what.ToLowerInvariant())
        {
            case "pause":
                pause.Show();
                break;
            case "store":
                // The panel is shown before its sub-menu is used; if the sub-menu is not of the
                // expected type, the pause menu alone stays open.
                pause.Show();
                (pause.StoreSubMenu as StoreOptionsPauseMenu)?.OnMarvaxsStoreButtonClicked();
                break;
            case "offers":
                OpenNearestOffers();
                break;
            case "skins":
                OpenSkinGallery();
                break;
            case SelectorDevOption.TruckSelector or SelectorDevOption.TrailerSelector:
                SelectorDevOption.OpenInPlay(this, what);
                break;
            case LegacyWorkshopDevOption.LegacyWorkshop:
                LegacyWorkshopDevOption.OpenInPlay(this);
                break;
            case GarageScreen or TrailerGarageScreen or TruckStoreScreen or TrailerStoreScreen:
                pause.Show();
                // Lowered again because the second switch matches exactly: "Truck-Store" has to
                // arrive as "truck-store".
                OpenGarageOrStore(pause, what.ToLowerInvariant());
                break;
            // Workshop names are accepted here without action, which keeps them out of the warning
            // below.
            case var workshop when WorkshopDevOption.Names(workshop):
                break;
            default:
                Debug.LogWarning($"[Devtools] {Option} needs pause, store, offers, skins, garage, trailer-garage, truck-store, trailer-store, truck-selector, trailer-selector or legacy-workshop, got '{what}'");
                break;
        }
    }

    /// <summary>
    /// These names must stay lower case, since they are compared with lowered input.
    /// </summary>
    public const string GarageScreen = "garage";
    public const string TrailerGarageScreen = "trailer-garage";
    public const string TruckStoreScreen = "truck-store";
    public const string TrailerStoreScreen = "trailer-store";

    /// <summary>Whether the option names a garage or a store.</summary>
    public static bool NamesGarageOrStore(string? what) =>
        what?.ToLowerInvariant() is GarageScreen or TrailerGarageScreen or TruckStoreScreen or TrailerStoreScreen;

    private static void OpenGarageOrStore(PauseMenuPanel pause, string what)
    {
        // Needs no default, as the caller passes just these four names.
        switch (what)
        {
            case GarageScreen:
                (pause.GarageSubMenu as GarageOptionsPauseMenu)?.OpenTruckGarage();
                break;
            case TrailerGarageScreen:
                (pause.GarageSubMenu as GarageOptionsPauseMenu)?.OpenTrailerGarage();
                break;
            case TruckStoreScreen:
                (pause.StoreSubMenu as StoreOptionsPauseMenu)?.OpenTruckStore();
                break;
            case TrailerStoreScreen:
                (pause.StoreSubMenu as StoreOptionsPauseMenu)?.OpenTrailerStore();
                break;
        }
    }

    private static void OpenSkinGallery()
    {
        if (SkinGalleryUI.Instance is not { } gallery)
        {
            Debug.LogWarning($"[Devtools] {Option} skins: this run has no skin gallery");
            return;
        }
        gallery.OpenSkinSelector();
        gallery.OnSkinSelect += pick => Debug.Log($"[Devtools] Skin picked: '{pick.skinName}' from '{pick.skinUrl}'" +
            (pick.skinTexture is { } t ? $" ({t.Width}x{t.Height})" : " (no image)"));
    }

    private static void OpenNearestOffers()
    {
        if (GameplayFreteManager.Local is not { } flow || !ServiceLocator.TryGet(out EmpresasManager empresas))
        {
            Debug.LogWarning($"[Devtools] {Option} offers needs a drive on the map");
            return;
        }
        // Company transforms are in origin-shifted local coordinates, so the stored position is
        // converted before distances are compared.
        var truck = Game.Multiplayer.OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition);
        // Dead entries are dropped before their transforms are read. Squared distances sort like
        // real ones (30 m and 40 m give 900 and 1600), and an empty result yields null.
        var nearest = empresas.empresas.Values.Where(e => e.IsAlive())
            .OrderBy(e => Vector3.DistanceSquared(e.Transform.Position, truck)).FirstOrDefault();
        if (nearest is null)
        {
            Debug.LogWarning($"[Devtools] {Option} offers: the map has no company");
            return;
        }
        flow.ShowFretes(nearest);
    }
}
