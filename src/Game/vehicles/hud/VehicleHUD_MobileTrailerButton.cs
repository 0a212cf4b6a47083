/*
 * Each Tick asks the hitch whether coupling is possible and slides the button in or out when the
 * answer changes, with showing as the memory of the last state. A press couples nothing itself: it
 * raises the attach flag in the truck's input states. Initialize must come first, as it finds the
 * hitch; without one the button stays hidden.
 */
using Engine.UI;
using Game.Core;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Hud;

/// <summary>The touch coupling button: slides in while a free trailer is in reach of the hitch and none is coupled.</summary>
public sealed class VehicleHUD_MobileTrailerButton : VehicleHUDElement
{
    public HideableBar? hideableBox;
    public Button? attach;
    public TrailerHitchModule? trailerHitchModule;
    public bool showing;

    protected override void Awake() => attach?.OnClick.AddListener(OnClickAttach);

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        trailerHitchModule = hud.Vehicle?.Modules.GetModule<TrailerHitchModule>();
        SetButtonStateNow(false);
    }

    public override void Tick()
    {
        if (trailerHitchModule is null) return;
        bool wanted = CanCouple();
        if (wanted != showing) SetButtonState(wanted);
    }

    public void SetButtonState(bool newState)
    {
        showing = newState;
        if (newState) hideableBox?.Show();
        else hideableBox?.Hide();
    }

    public void SetButtonStateNow(bool newState)
    {
        showing = newState;
        hideableBox?.SetImmediate(newState);
    }

    public void OnClickAttach()
    {
        // Asked again at the press, because the trailer may have gone out of reach since the last
        // Tick.
        if (trailerHitchModule is null || !CanCouple() || HUD?.Vehicle is not { } vehicle) return;
        vehicle.Input.States.TrailerAttachDetach = true;
    }

    private bool CanCouple() => trailerHitchModule is { Attached: false } hitch && hitch.FindTrailerInRange() is not null;
}
