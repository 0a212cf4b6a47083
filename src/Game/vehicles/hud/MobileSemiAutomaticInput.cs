/*
 * Tints three gear labels from the sign of the transmission's gear number; nothing here polls the
 * vehicle, so the labels keep their last tint until UpdateState is called again.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Input.Touch;

namespace Game.Vehicles.Hud;

/// <summary>A drive/neutral/reverse button set whose labels show the current gear brighter.</summary>
public sealed class MobileSemiAutomaticInput : Component
{
    public TouchInputButton? drive;
    public TouchInputButton? neutral;
    public TouchInputButton? reverse;
    public Text? driveText;
    public Text? neutralText;
    public Text? reveseText;

    public void UpdateState(VehicleController vehicle)
    {
        int gear = vehicle.Powertrain.Transmission.Gear;
        Tint(driveText, gear > 0);
        Tint(neutralText, gear == 0);
        Tint(reveseText, gear < 0);
    }

    private static void Tint(Text? label, bool current)
    {
        // Only the alpha differs: gear -1 leaves reverse at 1 and the other two at 0.5.
        if (label.IsAlive()) label.Color = new Color(1f, 1f, 1f, current ? 1f : 0.5f);
    }
}
