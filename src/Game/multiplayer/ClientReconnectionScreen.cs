using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Multiplayer;

/// <summary>
/// The overlay shown while a lost room connection is being won back: "Reconectando por favor aguarde...". It
/// starts hidden, with its cancel button hidden; the first instance created is <see cref="Instance"/>.
/// </summary>
public sealed class ClientReconnectionScreen : Component
{
    public CanvasGroup? canvasGroup;
    public Text? statusText;
    public Button? cancelButton;

    /// <summary>The overlay is shown for a reconnection.</summary>
    public bool enableOnReconnecting { get; private set; }

    public static ClientReconnectionScreen? Instance { get; private set; }

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        cancelButton?.GameObject.SetActive(false);
        SetVisible(false);
        if (!Instance.IsAlive()) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the overlay with its text, or hides it; asking for the current state does nothing.</summary>
    public void SetReconnectionEnabled(bool on)
    {
        if (on == enableOnReconnecting) return;
        enableOnReconnecting = on;
        if (on && statusText is not null) statusText.Content = Localization.GetText("Texto.Reconectando");
        SetVisible(on);
    }

    public void SetVisible(bool visible)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = visible ? 1f : 0f;
        canvasGroup.BlocksRaycasts = visible;
        canvasGroup.Interactable = visible;
    }
}
