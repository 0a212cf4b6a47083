using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Kits.Tween;
using Net;

namespace Game.Multiplayer;

/// <summary>
/// Tells the player why the server refused this client: it keeps the reason and, <see cref="PopupDelay"/> after
/// the refusal, shows "Não foi possível conectar ao servidor." with the reason under it. Without the game's
/// authenticator on the network manager it does nothing.
/// </summary>
public sealed class ClientDisconnectHandler : Component
{
    public const float PopupDelay = 1f;

    public string lastDisconnectReason = "";

    private GameAuthenticator? authenticator;

    protected override void Awake()
    {
        var manager = GetComponent<NetworkManager>() ?? GetComponentInParent<NetworkManager>();
        authenticator = manager?.GetComponent<GameAuthenticator>();
    }

    protected override void OnEnable()
    {
        if (authenticator is not null) authenticator.OnClientAuthenticationResponse += OnAuthenticationResponse;
    }

    protected override void OnDisable()
    {
        if (authenticator is not null) authenticator.OnClientAuthenticationResponse -= OnAuthenticationResponse;
        Tweens.Kill(this);
    }

    /// <summary>The popup's text for a refusal with <paramref name="reason"/> (none when it is empty).</summary>
    public static string FailureText(string? reason) => string.IsNullOrEmpty(reason)
        ? Localization.GetText("Texto.FalhaConexao")
        : Localization.GetText("Texto.FalhaConexaoMotivo", reason);

    private void OnAuthenticationResponse(bool success, string? message)
    {
        if (success) return;
        lastDisconnectReason = message ?? "";
        Debug.Log("Connection failed.");
        Debug.Log("[ClientDisconnectHandler] Motivo: " + LogText.Escape(lastDisconnectReason));
        string text = FailureText(lastDisconnectReason);
        Tweens.Delay(PopupDelay, () => PopupUI.RequestPopup(Localization.GetText("Texto.FalhaConexaoTitulo"), text, PopupUI.PopupStyle.Confirm)).SetTarget(this);
    }
}
