using Engine.Objects;

namespace Game.Freight;

/// <summary>Ties a node of the scene's road graph to the world-map node carrying the same id.</summary>
public sealed class NodeCheckpoint : Component
{
    public string checkpointId = "";
}
