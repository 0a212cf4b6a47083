namespace MultiplayerVPS;

/// <summary>The body of a maintenance notice: the text shown to the players and the seconds until the maintenance.</summary>
public sealed class ServerMaintenceRequest
{
    public string message = "";
    public int seconds;
}
