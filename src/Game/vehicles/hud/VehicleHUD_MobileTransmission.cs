/*
 * Shows one of two gear layouts and keeps it in step with the truck's gearbox. OnUpdateSettings
 * picks the layout and stores the choice in manualTransmission, which Tick reads to know whether
 * to write the gear label or shade the three letters. The buttons are only shown or hidden here;
 * no press is handled.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Menus;
using Kits.VehiclePhysics.Input.Touch;

namespace Game.Vehicles.Hud;

/// <summary>
/// The touch gearbox: with manual shifting the gear label and the up and down buttons, with automatic shifting the
/// D, N and R buttons, the one matching the gear drawn brighter.
/// </summary>
public sealed class VehicleHUD_MobileTransmission : VehicleHUDElement
{
    public const float LitGrey = 1f;
    public const float DimGrey = 0.8f;

    public Text? currentGearText;
    public TouchInputButton? UpShiftButton;
    public TouchInputButton? DownShiftButton;
    public TouchInputButton? DriveButton;
    public TouchInputButton? NeutralButton;
    public TouchInputButton? ReverseButton;
    public Text? driveText;
    public Text? neutralText;
    public Text? reverseText;
    public bool manualTransmission;

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        // Inactive children are searched too, because the buttons may already be hidden by manual
        // shifting when the labels are looked up.
        driveText = DriveButton?.GetComponentInChildren<Text>(includeInactive: true);
        neutralText = NeutralButton?.GetComponentInChildren<Text>(includeInactive: true);
        reverseText = ReverseButton?.GetComponentInChildren<Text>(includeInactive: true);
    }

    public override void OnUpdateSettings(GameSettings? settings)
    {
        if (settings is null) return;
        manualTransmission = settings.manualTransmission;
        Show(currentGearText, manualTransmission);
        Show(UpShiftButton, manualTransmission);
        Show(DownShiftButton, manualTransmission);
        Show(DriveButton, !manualTransmission);
        Show(NeutralButton, !manualTransmission);
        Show(ReverseButton, !manualTransmission);
    }

    public override void Tick()
    {
        var vehicle = HUD?.Vehicle;
        if (!vehicle.IsAlive()) return;
        if (manualTransmission)
        {
            if (currentGearText.IsAlive()) currentGearText.Content = HudFormat.GearName(vehicle);
            // The letters are hidden in this layout, so their shading is skipped.
            return;
        }
        int gear = vehicle.Powertrain.Transmission.Gear;
        // The sign alone decides: gear 3 lights D, 0 lights N and -1 lights R.
        Grey(driveText, gear > 0);
        Grey(neutralText, gear == 0);
        Grey(reverseText, gear < 0);
    }

    private static void Grey(Text? label, bool lit)
    {
        if (!label.IsAlive()) return;
        float v = lit ? LitGrey : DimGrey;
        label.Color = new Color(v, v, v, 1f);
    }

    private static void Show(Component? widget, bool shown)
    {
        // SetActive is called only on a real change, so repeated settings updates don't switch the
        // widget again.
        if (widget.IsAlive() && widget.GameObject.ActiveSelf != shown) widget.GameObject.SetActive(shown);
    }
}
