using System.Numerics;
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;

namespace Game.Freight.Gps;

/// <summary>
/// Where the driven vehicle is, for the world map: the vehicle binding sets <see cref="player"/>, and the last
/// known position outlives the vehicle's despawn. The position kept is absolute; the one given out is local, in
/// the current frame of the floating origin.
/// </summary>
public static class WorldMapPlayer
{
    public static Transform? player;
    public static Vector3 lastPlayerPosition;

    public static void SetPlayer(Transform? t) => player = t;

    public static Vector3 GetLastPlayerPosition()
    {
        if (player.IsAlive()) lastPlayerPosition = OriginShiftManager.AbsoluteOf(player.Position);
        return OriginShiftManager.LocalOf(lastPlayerPosition);
    }

    /// <summary>The world map's route to its current destination again, from the player's place.</summary>
    public static void RecaulatePlayerRoute()
    {
        if (!player.IsAlive() || !ServiceLocator.TryGet<WorldMap>(out var map) || !map.IsAlive()) return;
        map.RecalculateRoute(GetLastPlayerPosition(), true);
    }

    internal static void ResetForTests()
    {
        player = null;
        lastPlayerPosition = Vector3.Zero;
    }
}
