using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Kits.Tween;

namespace Game.Core;

/// <summary>
/// A bar that slides, resizes and fades between a shown and a hidden layout. Hidden it takes no touches; shown it
/// takes them once its fade-in has finished. The running tweens of its transform and canvas group are killed
/// before each change.
/// </summary>
public sealed class HideableBar : Component
{
    /// <summary>One layout of the bar: its anchored position and its size.</summary>
    public sealed class RectTransformValues
    {
        public Vector2 anchorPosition;
        public Vector2 size = new(100f, 100f);
    }

    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;
    public RectTransformValues showParameters = new();
    public RectTransformValues hideParameters = new();
    public float animationDuration = 0.25f;

    /// <summary>The layout the bar is in or moving to.</summary>
    public bool IsShowing;

    public bool IsAnimating { get; private set; }

    protected override void OnEnable()
    {
        rectTransform = GetComponent<RectTransform>();
        canvasGroup = GetComponent<CanvasGroup>();
        Apply(IsShowing);
    }

    public void Show()
    {
        IsShowing = true;
        IsAnimating = true;
        KillTweens();
        Move(showParameters);
        if (canvasGroup is not { } group) return;
        group.FadeTo(1f, animationDuration).SetDelay(0.2f * animationDuration).OnComplete(() =>
        {
            group.BlocksRaycasts = true;
            IsAnimating = false;
        });
    }

    public void Hide()
    {
        IsShowing = false;
        IsAnimating = true;
        KillTweens();
        Move(hideParameters);
        if (canvasGroup is not { } group) return;
        group.BlocksRaycasts = false;
        group.FadeTo(0f, 0.2f * animationDuration).OnComplete(() => IsAnimating = false);
    }

    /// <summary>Shows a hidden bar and hides a shown one; ignored while animating unless <paramref name="instant"/>.</summary>
    public void Toggle(bool instant)
    {
        if (!instant && IsAnimating) return;
        if (IsShowing) Hide();
        else Show();
    }

    public void SetImmediate(bool show)
    {
        IsShowing = show;
        IsAnimating = false;
        KillTweens();
        Apply(show);
    }

    private void Apply(bool show)
    {
        var values = show ? showParameters : hideParameters;
        if (rectTransform.IsAlive())
        {
            rectTransform.AnchoredPosition = values.anchorPosition;
            rectTransform.SizeDelta = values.size;
        }
        if (!canvasGroup.IsAlive()) return;
        canvasGroup.Alpha = show ? 1f : 0f;
        canvasGroup.BlocksRaycasts = show;
    }

    private void Move(RectTransformValues values)
    {
        if (!rectTransform.IsAlive()) return;
        rectTransform.SlideTo(values.anchorPosition, animationDuration);
        rectTransform.SizeTo(values.size, animationDuration);
    }

    private void KillTweens()
    {
        if (rectTransform.IsAlive()) Tweens.Kill(rectTransform);
        if (canvasGroup.IsAlive()) Tweens.Kill(canvasGroup);
    }
}
