namespace Game.Multiplayer;

/// <summary>The server's answer to an admission request; on failure <see cref="Message"/> is the reason shown to the player.</summary>
public struct AuthResponseBroadcast
{
    public bool Success;
    public string? Message;
}
