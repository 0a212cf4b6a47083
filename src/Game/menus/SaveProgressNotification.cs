using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Kits.Tween;

namespace Game.Menus;

/// <summary>
/// The notice that slides in while the progress is saved: in when a notified save starts, out one second after
/// the file is written, at once when the write failed (the error popup takes over). It never takes input. It starts the run out of sight and transparent, and comes in opaque
/// every time, the first save of the run included.
/// </summary>
public sealed class SaveProgressNotification : Component
{
    public const float SlideDuration = 0.15f;
    public const float FadeDuration = 0.1f;
    public const float HideDelay = 1f;

    public Vector2 offPosition;
    public Vector2 onPosition;

    private RectTransform? _rect;
    private CanvasGroup? _canvasGroup;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup is not null) _canvasGroup.BlocksRaycasts = false;
    }

    protected override void Start() => HideNow();

    protected override void OnEnable()
    {
        GameDataManager.OnRequestSaveGame += OnRequestSaveGame;
        GameDataManager.OnSaveGame += OnSaveGame;
        GameDataManager.OnSaveGameFailed += OnSaveGameFailed;
    }

    protected override void OnDisable()
    {
        GameDataManager.OnRequestSaveGame -= OnRequestSaveGame;
        GameDataManager.OnSaveGame -= OnSaveGame;
        GameDataManager.OnSaveGameFailed -= OnSaveGameFailed;
    }

    protected override void OnDestroy() => Tweens.Kill(this);

    public void HideNow()
    {
        if (_rect is null) return;
        _rect.KillTweens();
        _rect.AnchoredPosition = offPosition;
        _canvasGroup?.FadeTo(0f, FadeDuration);
    }

    public void OnRequestSaveGame()
    {
        _rect?.KillTweens();
        Show();
    }

    public void OnSaveGame() => Tweens.Delay(HideDelay, Hide).SetTarget(this);

    public void OnSaveGameFailed() => Hide();

    public void Show()
    {
        if (_rect is null) return;
        _rect.SlideTo(onPosition, SlideDuration);
        if (_canvasGroup is not null)
        {
            _canvasGroup.KillTweens();
            _canvasGroup.FadeTo(1f, FadeDuration);
        }
    }

    public void Hide()
    {
        if (_rect is null) return;
        _rect.SlideTo(offPosition, SlideDuration);
        _canvasGroup?.FadeTo(1f, FadeDuration);
    }

    /// <summary>Shows the notice and hides it a second later, without a save.</summary>
    public void Test()
    {
        Show();
        Tweens.Delay(HideDelay, Hide).SetTarget(this);
    }
}
