namespace Net.Protocol;

/// <summary>The kinds of message in a packet; each is framed as type byte, varint length, payload.</summary>
internal enum MessageType : byte
{
    // Client to server.
    Ping = 1,
    ServerRpc = 2,
    ScenesLoaded = 3,

    // Both ways.
    Broadcast = 10,

    // Server to client.
    Welcome = 20,
    Pong = 21,
    Authenticated = 22,
    ConnectionsChanged = 23,
    Spawn = 24,
    Despawn = 25,
    SyncValues = 26,
    ObserversRpc = 27,
    TargetRpc = 28,
    Ownership = 29,
    LoadScenes = 30,
    UnloadScenes = 31,
}
