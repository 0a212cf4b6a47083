using Engine.Objects;

namespace Game.Core;

/// <summary>Placeholder component of the gameplay interface; it does nothing.</summary>
public sealed class GameplayUI : Component
{
}
