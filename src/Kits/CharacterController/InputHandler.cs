using System.Numerics;
using Engine.Objects;

namespace Kits.CharacterController;

/// <summary>
/// Where a character's controls come from: the movement states ask it by action name, or through the three
/// questions every walking character asks (<see cref="Movement"/>, <see cref="Jump"/>, <see cref="Run"/>), whose
/// defaults read the actions "Movement", "Jump" and "Run". A game derives its own to read its input its way.
/// </summary>
public abstract class InputHandler : Component
{
    public const string MovementAction = "Movement";
    public const string JumpAction = "Jump";
    public const string RunAction = "Run";

    /// <summary>Whether a button-like action is held (or pressed, for one-shot actions).</summary>
    public abstract bool GetBool(string actionName);

    /// <summary>The amount of an axis-like action.</summary>
    public abstract float GetFloat(string actionName);

    /// <summary>The value of a two-axis action, x right and y forward.</summary>
    public abstract Vector2 GetVector2(string actionName);

    /// <summary>The walking direction asked for, x right and y forward, relative to the movement reference.</summary>
    public virtual Vector2 Movement() => GetVector2(MovementAction);

    /// <summary>A jump is asked for.</summary>
    public virtual bool Jump() => GetBool(JumpAction);

    /// <summary>Running instead of walking.</summary>
    public virtual bool Run() => GetBool(RunAction);
}
