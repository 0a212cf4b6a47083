using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Kits.Gestures;
using Kits.Sky;

namespace Game.Vehicles.Photo;

/// <summary>
/// Photo mode's thin overlay: a button that hides the overlay itself (four quick taps anywhere bring it back), the
/// exit button and, in offline play only, buttons that move the time of day by whole hours and hold the clock there.
/// Leaving puts the hour of entry back and lets the clock run again, in offline play only: a room's clock is the
/// room's, and neither a host nor a client winds it back.
/// </summary>
public sealed class PhotoModeCanvas : Component
{
    /// <summary>Alpha of the open overlay.</summary>
    public const float ShownAlpha = 0.5f;

    /// <summary>A tap counts for the restore when its finger tapped more times than this in a row.</summary>
    public const int RestoreTapCount = 3;

    private CanvasGroup? group;
    private bool listening;

    public static PhotoModeCanvas? Instance { get; private set; }

    public CanvasGroup? canvasGroup => group.IsAlive() ? group : group = GetComponent<CanvasGroup>();

    public Button? changeVisible;
    public Button? exit;
    public GameObject? timeSeter;
    public Button? increaseHourButton;
    public Button? decreaseHourButton;
    public ScreenView? lastScreen;
    public bool showing;
    public float lastGameTime;

    protected override void Awake()
    {
        Instance ??= this;
        SetAlpha(0f, raycasts: false);
        changeVisible?.OnClick.AddListener(ToggleVisible);
        exit?.OnClick.AddListener(PhotoModeManager.StopPhotoMode);
        increaseHourButton?.OnClick.AddListener(IncreaseHour);
        decreaseHourButton?.OnClick.AddListener(DecreaseHour);
    }

    protected override void OnEnable()
    {
        Gestures.OnFingerTap += OnFingerTap;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        Gestures.OnFingerTap -= OnFingerTap;
        listening = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show()
    {
        if (showing) return;
        showing = true;
        SetAlpha(ShownAlpha, raycasts: true);
        timeSeter?.SetActive(GameplayManager.IsOfflineHostGameplay);
        GameVersionText(false);
        if (TimeOfDay.Instance?.sky is { } sky) lastGameTime = sky.Hour;
    }

    public void Close()
    {
        if (!showing) return;
        showing = false;
        SetAlpha(0f, raycasts: false);
        if (lastScreen is not null)
        {
            lastScreen.Show();
            lastScreen = null;
        }
        if (GameplayManager.IsOfflineHostGameplay && TimeOfDay.Instance is { } time)
        {
            if (time.sky is { } sky) sky.Hour = lastGameTime;
            if (time.time is { } clock) clock.ProgressTime = true;
        }
        GameVersionText(true);
    }

    /// <summary>One hour later (wrapping past midnight), the clock held there; offline only.</summary>
    public void IncreaseHour() => StepHour(1f);

    /// <summary>One hour earlier (wrapping before midnight), the clock held there; offline only.</summary>
    public void DecreaseHour() => StepHour(-1f);

    /// <summary>Hides the open overlay, or shows it again.</summary>
    public void ToggleVisible()
    {
        if (!showing || canvasGroup is not { } g) return;
        g.Alpha = g.Alpha == 0f ? ShownAlpha : 0f;
    }

    private void OnFingerTap(Finger finger)
    {
        if (!showing || finger.TapCount <= RestoreTapCount || canvasGroup is not { } g) return;
        g.Alpha = ShownAlpha;
    }

    private static void StepHour(float hours)
    {
        if (!GameplayManager.IsOfflineHostGameplay || TimeOfDay.Instance is not { } time || time.sky is not { } sky) return;
        sky.Hour = SunPath.WrapHour(sky.Hour + hours);
        if (time.time is { } clock) clock.ProgressTime = false;
    }

    private void SetAlpha(float alpha, bool raycasts)
    {
        if (canvasGroup is not { } g) return;
        g.Alpha = alpha;
        g.BlocksRaycasts = raycasts;
    }

    private static void GameVersionText(bool show)
    {
        if (ServiceLocator.TryGet(out UIManager ui) && ui.IsAlive() && ui.gameVersionText.IsAlive()) ui.gameVersionText.GameObject.SetActive(show);
    }

    internal static void ResetForTests() => Instance = null;
}
