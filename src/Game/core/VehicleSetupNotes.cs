using Engine.Objects;

namespace Game.Core;

/// <summary>Marks a vehicle template object that carries set-up notes for designers. Nothing reads it.</summary>
public sealed class VehicleSetupNotes : Component
{
}
