using Engine.Objects;

namespace Game.Vehicles.Character;

/// <summary>Marks where a driver steps out of a truck (beside the driver's door): the character is put at its position and rotation.</summary>
public sealed class CharacterExitVehiclePoint : Component
{
}
