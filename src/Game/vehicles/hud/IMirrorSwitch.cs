namespace Game.Vehicles.Hud;

/// <summary>
/// What the HUD's mirror switch needs of the truck's mirrors: the live sides (0 none, 1 left, 2 right, 3 both)
/// and a press that advances the choice.
/// </summary>
public interface IMirrorSwitch
{
    int MirrorState { get; }

    void OnMirrorButtonPress();
}
