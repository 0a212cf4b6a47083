using System.Numerics;
using Game.Core;
using GameInput;
using Kits.CharacterController;

namespace Game.Vehicles.Character;

/// <summary>
/// The character's input, from every live <see cref="CharacterInputProvider"/>: walking directions added up, jump and
/// run when any provider asks. Named actions answer nothing. Only in the Gameplay state: in photo mode or the pause
/// menu the character stands still.
/// </summary>
public sealed class CharacterInputHandler : InputHandler
{
    public override bool GetBool(string actionName) => false;

    public override float GetFloat(string actionName) => 0f;

    public override Vector2 GetVector2(string actionName) => Vector2.Zero;

    public override Vector2 Movement() =>
        Playing ? InputProvider.CombinedInput<CharacterInputProvider>(static p => p.Movement()) : Vector2.Zero;

    public override bool Jump() => Playing && InputProvider.CombinedInput<CharacterInputProvider>(static p => p.Jump());

    public override bool Run() => Playing && InputProvider.CombinedInput<CharacterInputProvider>(static p => p.Run());

    /// <summary>The on-foot controls act only during play itself.</summary>
    internal static bool Playing => GameStateManager.Instance.CurrentState == GameState.Gameplay;
}
