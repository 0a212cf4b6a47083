using System.Globalization;
using Engine.App;
using Game.Core;
using Game.Freight;
using Kits.CameraRig;
using Kits.VehiclePhysics;

namespace Game.Devtools;

/// <summary>
/// The developer option <c>--orbit DEGREES</c>: the truck's orbit camera starts that far round the truck from straight
/// behind (90: the rig's side, 150: three-quarter front), in the truck preview and in play, for screenshots of a
/// model from a chosen side. The camera's own start puts it behind the truck, so the angle is set again until it
/// has held a whole frame.
/// </summary>
public sealed class OrbitStart : GameInitialize
{
    public const string Option = "--orbit";

    private float? degrees;

    /// <summary>The truck whose camera turns; in play, the local player's truck once it is bound.</summary>
    public VehicleController? truck;

    /// <summary>The option's angle, or null when it is not given or not a number.</summary>
    public static float? Asked() =>
        float.TryParse(Application.Options.ValueOf(Option), NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && float.IsFinite(d) ? d : null;

    protected override void Awake() => degrees = Asked();

    protected override void LateUpdate()
    {
        if (degrees is not { } wanted) return;
        truck ??= GameplayTruckManager.local?.playerVehicle?.vehicleController;
        if (truck?.GetComponentInChildren<FreeLookCamera>() is not { } orbit) return;
        if (orbit.XAxis.Value == wanted) degrees = null;
        else orbit.XAxis.Value = wanted;
    }
}
