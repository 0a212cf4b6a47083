using System.Numerics;

namespace Game.Multiplayer;

/// <summary>The absolute position this client's local zero stands for; zero while the origin never moved.</summary>
internal static class OriginOffset
{
    public static Vector3 Current => Vector3.Zero;
}
