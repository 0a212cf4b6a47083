using System.Collections;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Base of every screen and panel: shows itself by fading its canvas group in and hides by fading it out, in
/// unscaled time so fades run while the game is paused. A screen counts as visible from the first step of a
/// fade-in until its fade-out ends; hiding never deactivates its object. Screens are shown by direct calls and
/// found through <see cref="UIManager"/> or <see cref="PersistentUI"/>; there is no navigation stack.
/// </summary>
public class ScreenView : Component
{
    /// <summary>The group the fades drive; looked up on the screen's own object at creation.</summary>
    public CanvasGroup? canvasGroup;

    public float fadeDuration = 0.15f;

    /// <summary>True: <see cref="OnHideComplete"/> runs as the fade-out starts; false: once it has reached alpha 0.</summary>
    public bool delayHide = true;

    protected bool initialized;

    /// <summary>The creation hook has run at least once.</summary>
    internal bool Created { get; private set; }

    public bool IsVisible => canvasGroup.IsAlive() && canvasGroup.Alpha > 0f;

    /// <summary>The creation hook: finds the canvas group and leaves the screen hidden. Safe to run again.</summary>
    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup is null)
        {
            Debug.LogError($"[ScreenView] '{Name}' has no canvas group; it cannot be shown");
            return;
        }
        canvasGroup.Enabled = true;
        canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        Created = true;
    }

    public virtual void Initialize() => initialized = true;

    /// <summary>Activates the screen, restarts the fade-in (its first step runs now) and then hands it <paramref name="data"/>.</summary>
    public virtual void Show(object? data = null)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        StopAllRoutines();
        if (!canvasGroup.IsAlive())
        {
            Debug.LogError($"[ScreenView] '{Name}' has no canvas group; it cannot be shown");
            return;
        }
        StartRoutine(FadeIn());
        ProcessData(data);
    }

    /// <summary>Fades out from the alpha reached so far; a screen that is not visible is left as it is.</summary>
    public virtual void Hide()
    {
        if (!IsVisible) return;
        StopAllRoutines();
        StartRoutine(FadeOut());
    }

    public virtual void ProcessData(object? data) { }

    public virtual IEnumerator FadeIn()
    {
        var group = canvasGroup!;
        group.Interactable = false;
        group.BlocksRaycasts = true;
        float timer = 0f;
        while (timer < fadeDuration)
        {
            timer += Time.UnscaledDeltaTime;
            group.Alpha = Mathf.Clamp01(timer / fadeDuration);
            yield return null;
        }
        group.Alpha = 1f;
        group.Interactable = true;
        OnShowComplete();
    }

    public virtual IEnumerator FadeOut()
    {
        var group = canvasGroup!;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        if (delayHide) OnHideComplete();
        float startAlpha = group.Alpha;
        float timer = 0f;
        while (timer < fadeDuration)
        {
            timer += Time.UnscaledDeltaTime;
            group.Alpha = startAlpha * (1f - Mathf.Clamp01(timer / fadeDuration));
            yield return null;
        }
        group.Alpha = 0f;
        if (!delayHide) OnHideComplete();
    }

    public virtual void OnShowComplete() { }

    public virtual void OnHideComplete() { }

    /// <summary>Runs the creation hook for a screen whose object the engine has not woken yet.</summary>
    internal void RunCreationHook() => Awake();
}
