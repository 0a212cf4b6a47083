using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Kits.CameraRig;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Character;

/// <summary>
/// The seated driver seen through a truck's windows from outside. On another player's truck it always shows; on the
/// player's own, only during play while the player drives it (the truck enabled and reading the player's input) and
/// the camera is outside the cab, so it never blocks the cab view and never sits in a truck the player stepped out of.
/// </summary>
public sealed class SimpleStaticCharacterInVehicle : Component
{
    public VehicleController? vehicleController;
    public GameObject? visualCharacter;
    public Transform? vehicleBody;
    public bool vehicleIsEnabled;

    private VehicleController? subscribed;

    protected override void Awake()
    {
        vehicleController ??= GetComponentInParent<VehicleController>();
        if (visualCharacter is null || vehicleBody is null) return;
        visualCharacter.SetActive(false);
        visualCharacter.Transform.SetParent(vehicleBody, true);
    }

    protected override void OnEnable()
    {
        if (vehicleController is not { } vc) return;
        vc.VehicleEnabled += FollowController;
        vc.VehicleDisabled += FollowController;
        subscribed = vc;
        vehicleIsEnabled = vc.Enabled;
    }

    protected override void OnDisable()
    {
        if (subscribed is null) return;
        subscribed.VehicleEnabled -= FollowController;
        subscribed.VehicleDisabled -= FollowController;
        subscribed = null;
    }

    protected override void Update()
    {
        if (visualCharacter is null || vehicleController is not { } vc) return;
        bool show = vc.IsMultiplayerRemote
            || (!CameraInsideCab() && vehicleIsEnabled && vc.Input.AutoSetInput && GameplayManager.IsStartedGameplay);
        if (visualCharacter.ActiveSelf != show) visualCharacter.SetActive(show);
    }

    private void FollowController()
    {
        if (vehicleController is { } vc) vehicleIsEnabled = vc.Enabled;
    }

    /// <summary>The main camera shows a camera marked as sitting inside a cab.</summary>
    private static bool CameraInsideCab() =>
        Camera.Main?.GetComponent<CameraBrain>()?.ActiveCamera is { } active
        && active.GetComponent<CameraInsideVehicle>() is { IsInsideVehicle: true };
}
