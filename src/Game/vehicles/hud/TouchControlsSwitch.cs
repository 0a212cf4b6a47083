using Engine.Objects;

namespace Game.Vehicles.Hud;

/// <summary>Shows <see cref="controls"/> (a child group of touch controls) exactly while the touch controls are wanted.</summary>
public sealed class TouchControlsSwitch : Component
{
    public GameObject? controls;

    protected override void Update()
    {
        if (controls is null) return;
        bool wanted = MobileControlsVisibility.Wanted;
        if (controls.ActiveSelf != wanted) controls.SetActive(wanted);
    }
}
