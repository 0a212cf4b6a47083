using Net.Connections;

namespace Game.Multiplayer;

/// <summary>
/// Requests to switch collisions with a player's vehicles off or on again: asked by the vehicles' owner (remote)
/// or by the local player (local). The arguments are the requesting connection, the target connection (whose
/// vehicles it is about) and whether collisions are disabled.
/// </summary>
public static class NetworkCollisionEvents
{
    public static event Action<NetworkConnection?, NetworkConnection?, bool>? OnRemoteCollisionChanged;

    public static event Action<NetworkConnection?, NetworkConnection?, bool>? OnLocalCollisionChanged;

    public static void RaiseRemoteCollisionChanged(NetworkConnection? requestConn, NetworkConnection? targetConn, bool disabled) =>
        OnRemoteCollisionChanged?.Invoke(requestConn, targetConn, disabled);

    public static void RaiseLocalCollisionChanged(NetworkConnection? requestConn, NetworkConnection? targetConn, bool disabled) =>
        OnLocalCollisionChanged?.Invoke(requestConn, targetConn, disabled);

    internal static void ResetForTests()
    {
        OnRemoteCollisionChanged = null;
        OnLocalCollisionChanged = null;
    }
}
