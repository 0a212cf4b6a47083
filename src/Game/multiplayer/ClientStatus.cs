namespace Game.Multiplayer;

/// <summary>Where this client stands with a room: idle, connecting, admitted and playing, or refused.</summary>
public enum ClientStatus
{
    Idle = 0,
    Connecting = 1,
    InGame = 2,
    AuthenticationFailed = 3,
}
