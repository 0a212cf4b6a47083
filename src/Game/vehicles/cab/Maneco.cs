using System.Numerics;
using Engine.Objects;
using Kits.Tween;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Cab;

/// <summary>
/// The parking-brake lever turned between two poses, following the hand brake, only while the view is in the cab: a
/// change made from outside shows when the view comes back. Another player's copy switches it off.
/// </summary>
public sealed class Maneco : Component
{
    /// <summary>Seconds the lever takes to swing to its new pose.</summary>
    public const float SwingTime = 0.5f;

    public VehicleController? vehicleController;

    /// <summary>The hand brake is released.</summary>
    public bool manecoLiberado;

    /// <summary>Lever angles when released, degrees.</summary>
    public Vector3 eulerManecoLiberado;

    /// <summary>Lever angles when applied, degrees.</summary>
    public Vector3 eulerManecoTravado;

    protected override void Start()
    {
        vehicleController = GetComponentInParent<VehicleController>();
        ApplyLever(Released());
    }

    protected override void Update()
    {
        var vc = vehicleController;
        if (!vc.IsAlive()) return;
        if (vc.IsMultiplayerRemote)
        {
            Enabled = false;
            return;
        }
        if (!vc.CameraInsideVehicle) return;
        bool released = Released();
        if (released != manecoLiberado) ApplyLever(released);
    }

    private bool Released() => vehicleController.IsAlive() && vehicleController.Brakes.HandbrakeValue == 0f;

    private void ApplyLever(bool released)
    {
        manecoLiberado = released;
        Transform.KillTweens();
        Transform.LocalRotateTo(released ? eulerManecoLiberado : eulerManecoTravado, SwingTime);
    }
}
