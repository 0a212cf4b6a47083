namespace Kits.Traffic;

/// <summary>What the spawner's centre follows: the main camera's position, the spawner's own parent, or nothing (frozen where it is).</summary>
public enum TrafficFollowType
{
    /// <summary>The centre moves to the main camera every frame.</summary>
    FollowCamera = 0,

    /// <summary>The centre is the spawner's own object, which its owner parents to a camera.</summary>
    ParentCamera = 1,

    /// <summary>The centre stays where it is: nothing spawns or despawns.</summary>
    Off = 2,
}
