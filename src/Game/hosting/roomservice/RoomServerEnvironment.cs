namespace MultiplayerVPS;

/// <summary>
/// The variables the room service starts a room's server with. Tests give their own reader.
/// </summary>
public static class RoomServerEnvironment
{
    /// <summary>The room's <see cref="ServerConfig"/> as JSON.</summary>
    public const string ServerData = "SERVER_DATA";

    /// <summary>The token the room's heartbeats carry, so no one else can report for the room.</summary>
    public const string RoomToken = "SERVER_ROOM_TOKEN";

    /// <summary>The maintenance listener's port, bind address and key.</summary>
    public const string ListenerPort = "SERVER_LISTENER_PORT";
    public const string ListenerHost = "SERVER_LISTENER_HOST";
    public const string ListenerKey = "SERVER_LISTENER_KEY";

    private static readonly Func<string, string?> Process = Environment.GetEnvironmentVariable;

    public static Func<string, string?> Read { get; set; } = Process;

    internal static void ResetForTests() => Read = Process;
}
