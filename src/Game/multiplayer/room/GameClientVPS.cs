namespace Game.Multiplayer;

/// <summary>The client's side of the room service: for now only whether the room's servers announced maintenance.</summary>
public static class GameClientVPS
{
    /// <summary>Set when a maintenance warning arrived; the game is leaving for the main menu.</summary>
    public static bool IsMaintence { get; set; }

    internal static void ResetForTests() => IsMaintence = false;
}
