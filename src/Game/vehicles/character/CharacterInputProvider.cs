using System.Numerics;
using GameInput;

namespace Game.Vehicles.Character;

/// <summary>
/// One source of the on-foot controls. Every live provider is in the input-provider registry, and the character's
/// input handler and cameras add up what all of them say; each question answers "nothing" unless a provider says
/// otherwise.
/// </summary>
public abstract class CharacterInputProvider : InputProvider
{
    /// <summary>Walking direction, x right and y forward, length at most 1 per provider.</summary>
    public virtual Vector2 Movement() => Vector2.Zero;

    public virtual bool Jump() => false;

    public virtual bool Run() => false;

    /// <summary>True once per request to switch between third and first person.</summary>
    public virtual bool ChangePerspective() => false;

    /// <summary>How far to turn the camera this frame: x right, y down (degrees of the rig's axes).</summary>
    public virtual Vector2 CameraRotation() => Vector2.Zero;
}
