namespace Game.Core;

/// <summary>
/// The static owner of the progress (<see cref="gameData"/>, saved) and of the run's unsaved data
/// (<see cref="tempGameData"/>). Both exist from first use; start-up fills the progress from the save file.
/// </summary>
public static class GameDataContent
{
    public static GameData gamedata = new();
    public static GameDataTemp tempgamedata = new();

    public static GameData gameData => gamedata ??= new GameData();

    public static GameDataTemp tempGameData => tempgamedata ??= new GameDataTemp();
}
