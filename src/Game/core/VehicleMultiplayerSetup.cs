using Engine.Objects;

namespace Game.Core;

/// <summary>Marks a vehicle template object as set up for multiplayer. It carries nothing and nothing reads it.</summary>
public sealed class VehicleMultiplayerSetup : Component
{
}
