using Engine.Objects;
using Engine.UI;
using Game.Core;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Hud;

/// <summary>
/// The root of the driving HUD, bound with the driven truck through the player controller's list: on while bound,
/// it initializes its <see cref="VehicleHUD"/>, shows the safe-area notices of the truck's zone detector, says when
/// a trailer is coupled or uncoupled (and when the coupling key finds none in reach) and keeps the mobile controls at
/// the player's chosen opacity (and shown only where touch controls are wanted).
/// </summary>
public sealed class VehicleUI : InitializeVehicle
{
    public const string EnterSafeAreaKey = "Texto.EntrouAreaSegura";
    public const string ExitSafeAreaKey = "Texto.SaiuAreaSegura";
    public const string CoupledKey = "Hud.CarretaEngatada";
    public const string UncoupledKey = "Hud.CarretaDesengatada";
    public const string NoTrailerInReachKey = "Hud.NenhumaCarretaAoAlcance";
    public const float NotificationSeconds = 3f;

    public NotificationItem? notificationItem;
    public CanvasGroup? mobileControls;

    private IVehicleZoneSource? zoneSource;
    private TrailerHitchModule? hitch;

    /// <summary>The HUD root that bound last; none once it unbinds.</summary>
    public static VehicleUI? Current { get; private set; }

    public VehicleHUD? HUD { get; private set; }

    protected override void Update()
    {
        if (hitch is { AttachedVehicle: null } && KeyboardMap.Down(KeyAction.Trailer) && hitch.FindTrailerInRange() is null) Notify(NoTrailerInReachKey);
        if (!mobileControls.IsAlive()) return;
        bool wanted = MobileControlsVisibility.Wanted;
        if (mobileControls.GameObject.ActiveSelf != wanted) mobileControls.GameObject.SetActive(wanted);
        mobileControls.Alpha = UIManager.MobileControlsOpacity;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (Current == this) Current = null;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        HUD = GetComponent<VehicleHUD>();
        Current = this;
        if (!base.Initialize(vehicle) || vehicle is null) return false;
        zoneSource = vehicle.GetComponentInChildren<IVehicleZoneSource>(includeInactive: true);
        if (zoneSource is not null)
        {
            zoneSource.OnEnterSafeAreaEvent += OnEnterSafeArea;
            zoneSource.OnExitSafeAreaEvent += OnExitSafeArea;
        }
        hitch = vehicle.GetComponent<TrailerHitchModuleWrapper>()?.Module;
        if (hitch is not null)
        {
            hitch.OnAttach += OnCoupled;
            hitch.OnDetach += OnUncoupled;
        }
        if (mobileControls.IsAlive()) mobileControls.GameObject.SetActive(MobileControlsVisibility.Wanted);
        HUD?.Initialize(vehicle);
        return true;
    }

    public override void Uninitialize()
    {
        Unsubscribe();
        base.Uninitialize();
        if (Current == this) Current = null;
    }

    public void OnEnterSafeArea() => Notify(EnterSafeAreaKey);

    public void OnExitSafeArea() => Notify(ExitSafeAreaKey);

    private void OnCoupled(TrailerModule trailer) => Notify(CoupledKey);

    private void OnUncoupled(TrailerModule trailer) => Notify(UncoupledKey);

    private void Notify(string key)
    {
        if (notificationItem.IsAlive()) notificationItem.ShowNotification(Localization.GetText(key), true, NotificationSeconds);
    }

    private void Unsubscribe()
    {
        if (hitch is not null)
        {
            hitch.OnAttach -= OnCoupled;
            hitch.OnDetach -= OnUncoupled;
            hitch = null;
        }
        if (zoneSource is null) return;
        zoneSource.OnEnterSafeAreaEvent -= OnEnterSafeArea;
        zoneSource.OnExitSafeAreaEvent -= OnExitSafeArea;
        zoneSource = null;
    }
}
