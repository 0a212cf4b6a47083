using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Game.Menus;
using Game.Vehicles;
using Game.Vehicles.Trailer;

namespace Game.Oficina;

/// <summary>
/// The workshop zone's panel over the drive: the truck workshop, and the trailer workshop while a trailer is
/// coupled. It pauses the game while shown; a visit started from it hides it, keeps the pause and brings it back
/// with fresh buttons when the visit ends. Closing it returns to the drive.
/// </summary>
public sealed class OficinaGameplayMenuPanel : ScreenView, IScreenSignleton
{
    public Button? vehicleOficina;
    public Button? reboqueOficina;
    public Button? closeButton;

    /// <summary>A workshop visit started from this panel is running.</summary>
    public bool IsInOficina;

    private bool wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        closeButton?.OnClick.AddListener(Hide);
    }

    /// <summary>Shows the panel for the truck in <paramref name="data"/> (else the driven truck) and pauses the game.</summary>
    public override void Show(object? data = null)
    {
        base.Show(data);
        vehicleOficina?.OnClick.RemoveAllListeners();
        reboqueOficina?.OnClick.RemoveAllListeners();
        if (!IsInOficina) SetupTruck(data as TruckInstance ?? GameplayTruckManager.local?.playerVehicle);
        GameStateManager.Instance.SetState(GameState.Paused);
    }

    /// <summary>Wires the truck button, and the trailer button only while the truck has a trailer coupled.</summary>
    public void SetupTruck(TruckInstance? truckInstance)
    {
        if (reboqueOficina is not null) reboqueOficina.Interactable = false;
        vehicleOficina?.OnClick.AddListener(() => OpenTruck(truckInstance));
        if (reboqueOficina is null || !CanAttachTrailer(truckInstance)) return;
        reboqueOficina.Interactable = AttachedTrailer(truckInstance) is not null;
        reboqueOficina.OnClick.AddListener(() => OpenTrailer(truckInstance));
    }

    /// <summary>The base hide, the visit flag cleared and the drive resumed.</summary>
    public override void Hide()
    {
        base.Hide();
        IsInOficina = false;
        GameStateManager.Instance.SetState(GameState.Gameplay);
    }

    private void OpenTruck(TruckInstance? truck)
    {
        if (!truck.IsAlive() || GameplayMenuController.Instance is not { } menu || !menu.IsAlive()) return;
        IsInOficina = true;
        base.Hide();
        menu.OpenTruckOficina(truck, () => Return(truck));
    }

    private void OpenTrailer(TruckInstance? truck)
    {
        if (!truck.IsAlive() || GameplayMenuController.Instance is not { } menu || !menu.IsAlive()) return;
        base.Hide();
        var trailer = AttachedTrailer(truck);
        IsInOficina = true;
        menu.OpenTrailerOficina(trailer, () => Return(truck));
    }

    private void Return(TruckInstance? truck)
    {
        IsInOficina = false;
        Show(truck);
    }

    /// <summary>The truck has a trailer hitch and the coupling's network component.</summary>
    private static bool CanAttachTrailer(TruckInstance? truck) =>
        truck.IsAlive() && truck.truckSettings?.trailerHitchModule is not null && truck.GetComponent<VehicleTrailerNetwork>() is not null;

    private static TrailerInstance? AttachedTrailer(TruckInstance? truck) =>
        truck.IsAlive() ? truck.truckSettings?.trailerHitchModule?.Module.AttachedVehicle?.GetComponent<TrailerInstance>() : null;
}
