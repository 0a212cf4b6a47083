using Engine.Objects;
using Engine.UI;
using Game.Core;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Hud;

/// <summary>
/// The root of the driving HUD, bound with the driven truck through the player controller's list: on while bound,
/// it initializes its <see cref="VehicleHUD"/>, shows the safe-area notices of the truck's zone detector and keeps
/// the mobile controls at the player's chosen opacity (and shown only where touch controls are wanted).
/// </summary>
public sealed class VehicleUI : InitializeVehicle
{
    public const string EnterSafeAreaKey = "Texto.EntrouAreaSegura";
    public const string ExitSafeAreaKey = "Texto.SaiuAreaSegura";
    public const float NotificationSeconds = 3f;

    public NotificationItem? notificationItem;
    public CanvasGroup? mobileControls;

    private IVehicleZoneSource? zoneSource;

    /// <summary>The HUD root that bound last; none once it unbinds.</summary>
    public static VehicleUI? Current { get; private set; }

    public VehicleHUD? HUD { get; private set; }

    protected override void Update()
    {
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

    private void Notify(string key)
    {
        if (notificationItem.IsAlive()) notificationItem.ShowNotification(Localization.GetText(key), true, NotificationSeconds);
    }

    private void Unsubscribe()
    {
        if (zoneSource is null) return;
        zoneSource.OnEnterSafeAreaEvent -= OnEnterSafeArea;
        zoneSource.OnExitSafeAreaEvent -= OnExitSafeArea;
        zoneSource = null;
    }
}
