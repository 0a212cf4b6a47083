using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Kits.Tween;

namespace Game.Core;

/// <summary>
/// A toast that slides in from <see cref="anchorPositonOff"/> to <see cref="anchorPositioOn"/>, stays for the given
/// time and slides back out. It never takes input. A new notice cancels what the last one still had pending (its
/// slides, or the timer of a notice shown without animation), so an older notice never cuts a newer one short.
/// </summary>
public sealed class NotificationItem : Component
{
    private const float SlideDuration = 0.2f;

    public Vector2 anchorPositonOff;
    public Vector2 anchorPositioOn;

    private RectTransform? _rect;
    private CanvasGroup? _canvasGroup;
    private Text? _label;

    /// <summary>The timer that hides a notice shown without animation.</summary>
    private Tween? pendingHide;

    private RectTransform? Rect => _rect.IsAlive() ? _rect : _rect = GetComponent<RectTransform>();

    private Text? Label => _label.IsAlive() ? _label : _label = GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>The text the toast shows now (or showed last).</summary>
    public string Content => Label?.Content ?? "";

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup is not null) _canvasGroup.BlocksRaycasts = false;
    }

    public void ShowNotification(string content, bool animate, float notificationDuration)
    {
        var rect = Rect;
        if (rect is null) return;
        rect.AnchoredPosition = anchorPositonOff;
        if (Label is { } label) label.Content = content;
        Tweens.Kill(rect);
        pendingHide?.Kill();
        pendingHide = null;
        if (animate)
        {
            rect.SlideTo(anchorPositioOn, SlideDuration);
            rect.SlideTo(anchorPositonOff, SlideDuration).SetDelay(notificationDuration);
            return;
        }
        rect.AnchoredPosition = anchorPositioOn;
        pendingHide = Tweens.Delay(notificationDuration, () =>
        {
            if (rect.IsAlive()) rect.AnchoredPosition = anchorPositonOff;
        });
    }
}
