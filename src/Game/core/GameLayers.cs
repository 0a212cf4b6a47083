using Engine.Physics;

namespace Game.Core;

/// <summary>The game's physics layers that more than one part of the game agrees on, and the rules between them.</summary>
public static class GameLayers
{
    /// <summary>A vehicle's own box for the road traffic, where its template brings one.</summary>
    public const int TrafficTrigger = 12;

    /// <summary>The box the player's truck puts ahead of itself for the road traffic to sense.</summary>
    public const int TrafficTriggerBox = 13;

    /// <summary>
    /// The traffic boxes sense neither each other nor the ground, the map's solids and the vehicles' bodies: only the
    /// layers the road traffic puts its cars on.
    /// </summary>
    public static void ApplyTrafficRules()
    {
        // The engine's default layer, which the ground, the map's solids and the vehicles' bodies are on.
        const int Default = 0;
        foreach (int layer in (ReadOnlySpan<int>)[TrafficTrigger, TrafficTriggerBox])
        {
            Physics.IgnoreLayerCollision(layer, Default);
            Physics.IgnoreLayerCollision(layer, TrafficTrigger);
            Physics.IgnoreLayerCollision(layer, TrafficTriggerBox);
        }
    }
}
