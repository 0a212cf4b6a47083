namespace Game.Core;

/// <summary>Marks a component that <see cref="UIManager"/> registers by its concrete type, one per type.</summary>
public interface IScreenSignleton
{
}
