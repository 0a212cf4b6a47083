using Engine.Objects;

namespace Engine.UI;

/// <summary>Clips everything below it to its own box: outside it nothing is drawn and no pointer hits.</summary>
public sealed class RectMask : Component
{
}
