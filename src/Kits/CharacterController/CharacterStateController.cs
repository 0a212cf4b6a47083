using Engine.Objects;

namespace Kits.CharacterController;

/// <summary>
/// The shared state of a character's movement states: the <see cref="ExternalReference"/> whose heading turns the
/// walking input (forward is where the reference looks, on the ground), usually the camera that shows the character.
/// Without one the input is taken in the world's axes.
/// </summary>
public sealed class CharacterStateController : Component
{
    /// <summary>Orientation the walking input is taken in; null for the world's axes.</summary>
    public Transform? ExternalReference { get; set; }
}
