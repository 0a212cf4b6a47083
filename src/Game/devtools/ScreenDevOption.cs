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
/// Developer option <c>--open pause|store|offers|skins|truck-selector|trailer-selector</c>: a few seconds into the
/// drive it opens the pause menu, the pause menu and the soft-currency store from its stores sub-menu, the offer list
/// of the company nearest the truck, the skin gallery, or a selector (<see cref="SelectorDevOption"/>), to look at
/// them or take screenshots.
/// </summary>
public sealed class ScreenDevOption : Component
{
    public const string Option = "--open";
    public const float DelaySeconds = 3f;

    private float drivingFor;
    private bool done;

    protected override void Update()
    {
        if (done || GameStateManager.Instance.CurrentState != GameState.Gameplay) return;
        drivingFor += Time.UnscaledDeltaTime;
        if (drivingFor < DelaySeconds) return;
        done = true;
        string what = Application.Options.ValueOf(Option) ?? "";
        var pause = UIManager.GetScreen<PauseMenuPanel>();
        if (pause is null) return;
        switch (what.ToLowerInvariant())
        {
            case "pause":
                pause.Show();
                break;
            case "store":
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
                SelectorDevOption.OpenInPlay(this);
                break;
            default:
                Debug.LogWarning($"[Devtools] {Option} needs pause, store, offers, skins, truck-selector or trailer-selector, got '{what}'");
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
        var truck = Game.Multiplayer.OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition);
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
