using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// The one modal message box: a title, a message and up to two buttons, requested from anywhere through the
/// static operations and shown by the registered instance. A new request replaces the popup that is open (its
/// confirm action is dropped, never called); confirming closes first and then runs the action, so the action may
/// open the next popup. Cancelling only closes; a request may name an action for that, which also runs when a
/// newer request replaces it (so a caller waiting on an answer always hears once). Animations run in scaled game time.
/// </summary>
public sealed partial class PopupUI : Component
{
    public const float AnimationDuration = 0.1f;
    public const float ClosedScale = 0.8f;
    public const string MissingInstanceError = "#Popup UI# Don't have PopupUI Instance";

    public CanvasGroup? canvasGroup;
    public RectTransform? panel;
    public Text? titleText;
    public Text? messageText;
    public Button? confirmButton;
    public Button? cancelButton;

    private bool initialized;
    private Routine? animation;
    private Action? pendingDismiss;

    public bool IsInitialized => initialized;

    protected override void Awake()
    {
        if (ServiceLocator.Register(this)) Initialize();
        cancelButton?.OnClick.AddListener(Close);
    }

    public static void RequestPopup(string title, string message, Action? onConfirm, PopupStyle popupStyle) =>
        Instance()?.ShowPopup(title, message, onConfirm, popupStyle);

    /// <summary>As the plain request; <paramref name="onDismiss"/> runs once if the popup goes without being confirmed (cancelled, closed or replaced).</summary>
    public static void RequestPopup(string title, string message, Action? onConfirm, Action? onDismiss, PopupStyle popupStyle)
    {
        if (Instance() is { } popup) popup.ShowPopup(title, message, onConfirm, popupStyle, onDismiss);
        else onDismiss?.Invoke();
    }

    public static void RequestPopup(string title, string message, PopupStyle popupStyle) =>
        RequestPopup(title, message, null, popupStyle);

    public static void WarningMessage(string message, Action? onConfirm, bool showCancelButton) =>
        RequestPopup(Localization.GetText("Texto.Aviso"), message, onConfirm,
            showCancelButton ? PopupStyle.ConfirmAndCancel : PopupStyle.Confirm);

    public static void ErrorMessage(string message, Action? onConfirm) =>
        RequestPopup(Localization.GetText("Texto.Erro"), message, onConfirm, PopupStyle.Confirm);

    public static void ConfirmMessage(string message, string title) =>
        RequestPopup(title, message, null, PopupStyle.Confirm);

    public void Initialize()
    {
        if (canvasGroup is null)
        {
            canvasGroup = GetComponent<CanvasGroup>();
            if (canvasGroup is not null)
            {
                canvasGroup.Alpha = 0f;
                canvasGroup.BlocksRaycasts = false;
            }
        }
        initialized = true;
    }

    public void ShowPopup(string title, string message, Action? onConfirm, PopupStyle popupStyle, Action? onDismiss = null)
    {
        Dismiss();
        Initialize();
        if (titleText is not null) titleText.Content = title;
        if (messageText is not null) messageText.Content = message;
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = true;
            canvasGroup.Interactable = false;
            canvasGroup.Alpha = 0f;
        }
        confirmButton?.GameObject.SetActive(popupStyle is PopupStyle.ConfirmAndCancel or PopupStyle.Confirm);
        cancelButton?.GameObject.SetActive(popupStyle is PopupStyle.ConfirmAndCancel or PopupStyle.Cancel);
        if (confirmButton is not null)
        {
            confirmButton.OnClick.RemoveAllListeners();
            confirmButton.OnClick.AddListener(() =>
            {
                pendingDismiss = null;
                Close();
                onConfirm?.Invoke();
            });
        }
        pendingDismiss = onDismiss;
        Animate(ShowAnimation());
    }

    /// <summary>Hides the popup; also when nothing is open (then only the panel's scale moves).</summary>
    public void Close()
    {
        confirmButton?.OnClick.RemoveAllListeners();
        Animate(HideAnimation());
        Dismiss();
    }

    private void Dismiss()
    {
        var dismissed = pendingDismiss;
        pendingDismiss = null;
        dismissed?.Invoke();
    }

    private static PopupUI? Instance()
    {
        if (ServiceLocator.TryGet(out PopupUI popup) && popup.IsAlive()) return popup;
        Debug.LogError(MissingInstanceError);
        return null;
    }

    private void Animate(IEnumerator body)
    {
        StopRoutine(animation);
        animation = StartRoutine(body);
    }

    private IEnumerator ShowAnimation()
    {
        float elapsed = 0f;
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = true;
        elapsed += Time.DeltaTime;
        yield return null;
        while (true)
        {
            float t = Mathf.Clamp01(elapsed / AnimationDuration);
            SetPanelScale(ClosedScale + (1f - ClosedScale) * t);
            if (canvasGroup is not null) canvasGroup.Alpha = t;
            if (elapsed >= AnimationDuration) break;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        SetPanelScale(1f);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.Interactable = true;
        }
    }

    private IEnumerator HideAnimation()
    {
        float elapsed = 0f;
        if (canvasGroup is not null) canvasGroup.Interactable = false;
        float startAlpha = canvasGroup?.Alpha ?? 0f;
        float startScale = panel?.Transform.LocalScale.X ?? 1f;
        elapsed += Time.DeltaTime;
        yield return null;
        while (true)
        {
            float t = Mathf.Clamp01(elapsed / AnimationDuration);
            SetPanelScale(startScale + (ClosedScale - startScale) * t);
            if (canvasGroup is not null) canvasGroup.Alpha = startAlpha * (1f - t);
            if (elapsed >= AnimationDuration) break;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        SetPanelScale(ClosedScale);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.BlocksRaycasts = false;
        }
    }

    private void SetPanelScale(float scale)
    {
        if (panel is not null) panel.Transform.LocalScale = new Vector3(scale);
    }
}
