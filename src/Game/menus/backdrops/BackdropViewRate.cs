using Engine.Objects;
using Engine.Rendering;

namespace Game.Menus;

/// <summary>
/// The still backdrop is drawn at the menu's low rate; while the player turns the menu camera it is drawn every
/// frame, so the turn is smooth, and the rate found before the turn comes back once the camera settles.
/// </summary>
public sealed class BackdropViewRate : Component
{
    public MainMenuOrbitCamera? orbit;

    private float? rateBeforeTurn;

    protected override void LateUpdate()
    {
        bool turning = orbit.IsAlive() && orbit.IsActiveAndEnabled && orbit.IsTurning;
        if (turning && rateBeforeTurn is null)
        {
            rateBeforeTurn = RenderSettings.StillViewRate;
            RenderSettings.StillViewRate = 0f;
        }
        else if (!turning) Restore();
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (rateBeforeTurn is not { } rate) return;
        rateBeforeTurn = null;
        RenderSettings.StillViewRate = rate;
    }
}
