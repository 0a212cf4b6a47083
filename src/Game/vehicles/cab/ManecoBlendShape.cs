using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Cab;

/// <summary>
/// The parking-brake lever morphed between its applied (blend shape 0) and released (blend shape 1) shapes, following
/// the hand brake, only while the view is in the cab; a full change takes 0.4 s. Another player's copy switches it off
/// and hides the lever.
/// </summary>
public sealed class ManecoBlendShape : Component
{
    /// <summary>How fast the lever position moves, per second, over its -1..1 range.</summary>
    public const float Speed = 5f;

    public VehicleController? vehicleController;
    public bool manecoLiberado;

    /// <summary>Lever position: -1 applied, +1 released.</summary>
    public float currentValue = -1f;

    /// <summary>Weight of the applied shape, 0..1.</summary>
    public float blendOn;

    /// <summary>Weight of the released shape, 0..1.</summary>
    public float blednOff;

    public SkinnedMeshRenderer? meshRenderer;

    protected override void Start()
    {
        vehicleController = GetComponentInParent<VehicleController>();
        manecoLiberado = Released();
    }

    protected override void Update()
    {
        var vc = vehicleController;
        if (!vc.IsAlive()) return;
        if (vc.IsMultiplayerRemote)
        {
            Enabled = false;
            if (meshRenderer.IsAlive()) meshRenderer.Output.Enabled = false;
            return;
        }
        if (!vc.CameraInsideVehicle) return;
        manecoLiberado = Released();
        currentValue = Mathf.MoveTowards(currentValue, manecoLiberado ? 1f : -1f, Speed * Time.DeltaTime);
        blendOn = Mathf.Clamp01(-currentValue);
        blednOff = Mathf.Clamp01(currentValue);
        if (!meshRenderer.IsAlive()) return;
        meshRenderer.SetBlendShapeWeight(0, 100f * blendOn);
        meshRenderer.SetBlendShapeWeight(1, 100f * blednOff);
    }

    private bool Released() => vehicleController.IsAlive() && vehicleController.Brakes.HandbrakeValue == 0f;
}
