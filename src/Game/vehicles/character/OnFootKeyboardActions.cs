using Engine.Objects;
using Game.Core;
using EngineInput = Engine.Input.Input;

namespace Game.Vehicles.Character;

/// <summary>
/// The desktop's F key: while driving it steps the player out (as the top bar's character button does), on foot it
/// gets the player into the truck ahead (as the enter button does). Only during play.
/// </summary>
public sealed class OnFootKeyboardActions : Component
{
    protected override void Update()
    {
        if (!EngineInput.GetKeyDown(OnFootKeys.EnterOrLeave) || !CharacterInputHandler.Playing || !GameplayManager.IsStartedGameplay) return;
        if (SimpleCharacterManager.IsOnFoot)
            SimpleCharacterManager.Instance!.localCharacter!.GetComponent<CharacterEnterVehicle>()?.EnterVehicle();
        else
            SimpleCharacterManager.StartCharacterMode();
    }
}
