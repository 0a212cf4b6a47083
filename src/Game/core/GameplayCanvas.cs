using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Base of the HUD canvases that overlay the drive. They never fade: each refresh shows them at full alpha
/// (taking touches) or hides them, shown only in the Gameplay state while no screen covers the drive, or also
/// in Paused when <see cref="showWhilePaused"/> is set.
/// </summary>
public class GameplayCanvas : Component
{
    /// <summary>The canvas follows gameplay start and stop; set in the scene.</summary>
    public bool showOnStartGameplay;

    /// <summary>The canvas stays shown in the Paused state; set in the scene.</summary>
    public bool showWhilePaused;

    private CanvasGroup? _canvasGroup;

    /// <summary>The canvas group on this object, looked up on first use.</summary>
    public CanvasGroup? canvasGroup => _canvasGroup.IsAlive() ? _canvasGroup : _canvasGroup = GetComponent<CanvasGroup>();

    /// <summary>The result of the last <see cref="UpdateState"/>.</summary>
    public bool isShowing { get; protected set; }

    protected override void Awake()
    {
        var group = canvasGroup;
        if (group is null)
        {
            Debug.LogError($"[GameplayCanvas] '{Name}' has no canvas group; it never shows");
            return;
        }
        group.Enabled = true;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        if (GameplayManager.IsStartedGameplay && showOnStartGameplay) OnStartGameplay();
    }

    protected override void OnEnable()
    {
        UIManager.RegisterGameplayCanvas(this);
        GameplayManager.OnStartGameplay += OnStartGameplay;
        GameplayManager.OnStopGameplay += OnStopGameplay;
        UpdateState();
    }

    protected override void OnDisable()
    {
        UIManager.UnregisterGameplayCanvas(this);
        GameplayManager.OnStartGameplay -= OnStartGameplay;
        GameplayManager.OnStopGameplay -= OnStopGameplay;
    }

    public virtual bool CanShowCanvas() =>
        (showWhilePaused && GameStateManager.Instance.CurrentState == GameState.Paused) || UIManager.CanShowGameplayCanvas;

    public virtual float MaxAlpha() => 1f;

    /// <summary>Shows (alpha <see cref="MaxAlpha"/>, blocking rays) or hides the canvas; interactable is left alone.</summary>
    public virtual void UpdateState()
    {
        isShowing = CanShowCanvas();
        var group = canvasGroup;
        if (group is null) return;
        group.Alpha = isShowing ? MaxAlpha() : 0f;
        group.BlocksRaycasts = isShowing;
    }

    public virtual void OnStartGameplay()
    {
        if (showOnStartGameplay) UpdateState();
    }

    public virtual void OnStopGameplay()
    {
        if (!showOnStartGameplay) return;
        var group = canvasGroup;
        if (group is null) return;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }
}
