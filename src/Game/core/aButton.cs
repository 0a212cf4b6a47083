using Engine.Objects;
using Engine.UI;
using Kits.Tween;

namespace Game.Core;

/// <summary>
/// The game's button: presses scale it to 0.95 and releases back to 1 (0.1 s each, scaled time), and every tap
/// plays the click preset of the interface sounds, or the disabled-click preset when the button is not usable.
/// </summary>
public class aButton : Button
{
    public const float PressedScale = 0.95f;
    public const float AnimationDuration = 0.1f;

    public bool useAnimation = true;

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        var manager = UIAudioManager.Instance;
        if (!manager.IsAlive() || manager.soundConfig is not { } config) return;
        manager.PlaySound(IsInteractable() ? config.ButtonClick : config.ButtonClickDisabled);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!useAnimation) return;
        Tweens.Kill(Transform);
        Transform.ScaleTo(PressedScale, AnimationDuration);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!useAnimation) return;
        Tweens.Kill(Transform);
        Transform.ScaleTo(1f, AnimationDuration);
    }
}
