using Engine.Objects;

namespace Game.Freight;

/// <summary>A hand-made list of nodes along a road; no search reads it.</summary>
public sealed class NodePath : Component
{
    public List<Node> pathNodes = new();

    public void AddNode(Node node) => pathNodes.Add(node);
}
