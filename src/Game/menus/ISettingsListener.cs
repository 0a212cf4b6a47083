namespace Game.Menus;

/// <summary>A component that follows the player's settings; told after every application through <see cref="SettingsListeners"/>.</summary>
public interface ISettingsListener
{
    void OnSettingsUpdated(GameSettings settings);
}
