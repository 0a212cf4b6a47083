using Engine.Objects;

namespace Game.Vehicles;

/// <summary>Marks a truck template as fitted with an engine brake; it carries nothing and nothing reads it.</summary>
public sealed class EngineBraking : Component
{
}
