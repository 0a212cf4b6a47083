/*
 * Mirrors the truck's lift-axle module onto one button and its lamp. Initialize looks the module
 * up, and Tick then reads its state afresh, so the lamp follows the axle however it was switched,
 * not only by this button.
 */
using Engine.Rendering;
using Engine.UI;

namespace Game.Vehicles.Hud;

/// <summary>The touch lift-axle toggle: its lamp is lit only while the axle is up; without a lift axle it is greyed and unusable.</summary>
public sealed class VehicleHUD_PneumaticAxle : VehicleHUDElement
{
    public Image? icon;
    public Button? toggleButton;
    public PneumaticAxleModule? pneumaticModule;
    public Color colorEnabled = new(1f, 1f, 1f, 1f);
    public Color colorDisabled = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Takes the button on its own object, replacing whatever was assigned to the field.
    /// </summary>
    protected override void Awake() => toggleButton = GetComponent<Button>();

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        pneumaticModule = hud.Vehicle?.Modules.GetModule<PneumaticAxleModule>();
    }

    public override void Tick()
    {
        if (pneumaticModule is null)
        {
            if (toggleButton is not null) toggleButton.Interactable = false;
            if (icon is not null) icon.Color = colorDisabled;
            return;
        }
        if (toggleButton is not null) toggleButton.Interactable = true;
        if (icon is not null) icon.Color = pneumaticModule.currentState == PneumaticAxleModule.PneumaticState.Air ? colorEnabled : colorDisabled;
    }

    /// <summary>
    /// Changes only the module; the lamp follows at the next Tick.
    /// </summary>
    public void OnClickPneumaticToggle() => pneumaticModule?.TogglePneumatic();
}
