using Engine.Objects;
using Net.Connections;

namespace Game.Multiplayer;

/// <summary>The room's record of a connection, on whichever side (server or client) the connection belongs to.</summary>
internal static class RoomRecords
{
    /// <summary>
    /// The record of <paramref name="connection"/> in the registered room, or in the live room of the
    /// connection's own manager when several run in one process (a test's server and clients).
    /// </summary>
    public static bool TryGet(NetworkConnection? connection, out PlayerRoomData record)
    {
        record = default;
        if (connection is null) return false;
        var registered = MultiplayerManager.roomMultiplayerManager;
        if (registered.IsAlive() && registered.players.TryGetValue(connection, out record)) return true;
        foreach (var room in EngineObject.FindObjectsOfType<RoomMultiplayerManager>())
            if (room != registered && room.players.TryGetValue(connection, out record)) return true;
        return false;
    }
}
