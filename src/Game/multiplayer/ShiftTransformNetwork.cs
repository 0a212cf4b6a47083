using Engine.Objects;

namespace Game.Multiplayer;

/// <summary>
/// Marks a networked object whose transform needs no sync of its own under the floating origin: it carries no state
/// and does nothing; the object's parent or rigid-body sync places it.
/// </summary>
public sealed class ShiftTransformNetwork : Component
{
}
