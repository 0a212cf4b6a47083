using Net;

namespace MultiplayerVPS;

/// <summary>
/// Which room the client last connected to through the room-service lobby: while the client's target is that room,
/// its reconnection belongs to <see cref="GameClientReconnect"/> and the general automatic reconnection stands aside.
/// </summary>
public static class RoomServiceRoad
{
    private static (string Host, ushort Port)? target;

    public static void Connecting(string host, ushort port) => target = (host, port);

    /// <summary>The client of <paramref name="manager"/> aims at the room-service room last connected to.</summary>
    public static bool IsCurrent(NetworkManager? manager) =>
        manager is not null && target is { } room && room.Host == manager.Transport.ClientAddress && room.Port == manager.Transport.Port;

    internal static void ResetForTests() => target = null;
}
