using Engine.Storage;
using Game.Menus;
using Game.Vehicles.Hud;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Mirrors;

/// <summary>
/// The driven truck's mirror choice, bound with the truck: it loads the stored choice onto the truck's mirrors,
/// advances it on each press of the HUD's mirror switch and stores it under "_VEHICLE_MIRROR" (so it survives
/// restarts), and sets the mirrors' render rate from the player's smoothness setting. Unbinding leaves the truck's
/// mirrors dead and keeps the stored choice. A stored number outside 0..3 loads as no mirror.
/// </summary>
public sealed class VehicleMirrorManager : InitializeVehicle, ISettingsListener, IMirrorSwitch
{
    public const string MirrorKey = "_VEHICLE_MIRROR";

    /// <summary>Smoothness used while there is no settings record.</summary>
    public const float DefaultSmoothLevel = 0.5f;

    public VehicleMirrorSide mirrorState = VehicleMirrorSide.None;
    public VehicleMirrorRender? vehicleMirrors;

    /// <summary>The player's mirror smoothness, 0..1.</summary>
    public float smoothLevel;

    public int MirrorState => (int)mirrorState;

    public override bool Initialize(VehicleController? vehicle)
    {
        // Unbinding the last truck first: done later by the base, it would kill the new truck's mirrors.
        if (IsInitialized) Uninitialize();
        vehicleMirrors = vehicle?.GetComponentInChildren<VehicleMirrorRender>(includeInactive: true);
        mirrorState = Load();
        vehicleMirrors?.SetMirrorState(mirrorState, safe: false);
        SettingsListeners.RegisterListener(this);
        smoothLevel = SettingsManager.CurrentSettings?.mirrorSmoothLevel ?? DefaultSmoothLevel;
        ApplyRate();
        return base.Initialize(vehicle);
    }

    public override void Uninitialize()
    {
        vehicleMirrors?.SetMirrorState(VehicleMirrorSide.None, safe: false);
        SettingsListeners.UnregisterListener(this);
        base.Uninitialize();
    }

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (settings is null)
        {
            smoothLevel = DefaultSmoothLevel;
            return;
        }
        smoothLevel = settings.mirrorSmoothLevel;
        ApplyRate();
    }

    /// <summary>Advances the choice None, Left, Right, both, None..., shows it on the truck's mirrors and stores it.</summary>
    public void OnMirrorButtonPress()
    {
        mirrorState = (VehicleMirrorSide)(((int)mirrorState + 1) % 4);
        vehicleMirrors?.SetMirrorState(mirrorState, safe: false);
        Preferences.SetInt(MirrorKey, (int)mirrorState);
    }

    /// <summary>Renders per second at a smoothness: 15 at 0 (or below), 60 at 1 (or above), 37 half-way.</summary>
    public static int RenderRate(float smoothLevel) =>
        smoothLevel < 0f || !float.IsFinite(smoothLevel) ? 15 : (int)(15f + 45f * MathF.Min(smoothLevel, 1f));

    protected override void OnDestroy() => SettingsListeners.UnregisterListener(this);

    private void ApplyRate()
    {
        if (vehicleMirrors is not null) vehicleMirrors.targetFPS = RenderRate(smoothLevel);
    }

    private static VehicleMirrorSide Load()
    {
        int stored = Preferences.GetInt(MirrorKey, 0);
        return stored is >= 0 and <= 3 ? (VehicleMirrorSide)stored : VehicleMirrorSide.None;
    }
}
