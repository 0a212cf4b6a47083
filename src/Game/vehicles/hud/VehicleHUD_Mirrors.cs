using Engine.Objects;
using Engine.UI;

namespace Game.Vehicles.Hud;

/// <summary>
/// The mirror switch: a button that advances the live mirrors and two indicators for the live sides. Without
/// mirrors behind it the button is not usable and both indicators stay hidden.
/// </summary>
public sealed class VehicleHUD_Mirrors : VehicleHUDElement
{
    public Image? leftIndicator;
    public Image? rightIndicator;
    public Button? mirrorSwitchButton;
    public IMirrorSwitch? vehicleMirrorManager;

    protected override void Awake() => mirrorSwitchButton?.OnClick.AddListener(OnClick_MirrorSwitch);

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        if (Live() is not null)
        {
            UpdateIndicators();
            if (mirrorSwitchButton.IsAlive()) mirrorSwitchButton.Interactable = true;
            return;
        }
        Show(leftIndicator, false);
        Show(rightIndicator, false);
        if (mirrorSwitchButton.IsAlive()) mirrorSwitchButton.Interactable = false;
    }

    public void OnClick_MirrorSwitch()
    {
        if (Live() is not { } mirrors) return;
        mirrors.OnMirrorButtonPress();
        UpdateIndicators();
    }

    private void UpdateIndicators()
    {
        int state = Live()?.MirrorState ?? 0;
        Show(leftIndicator, state is 1 or 3);
        Show(rightIndicator, state is 2 or 3);
    }

    private IMirrorSwitch? Live() => vehicleMirrorManager is EngineObject { Destroyed: true } ? null : vehicleMirrorManager;

    private static void Show(Component? widget, bool shown)
    {
        if (widget.IsAlive() && widget.GameObject.ActiveSelf != shown) widget.GameObject.SetActive(shown);
    }
}
