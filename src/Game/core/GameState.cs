namespace Game.Core;

/// <summary>The one global situation of the app; screens, HUD, pause and audio follow it.</summary>
public enum GameState
{
    Idle = 0,
    MainMenu = 1,
    Gameplay = 2,
    Paused = 3,
    Loading = 4,
    Reconnecting = 5,
    PhotoMode = 6,
}
