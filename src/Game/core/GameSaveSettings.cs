using Engine.Assets;

namespace Game.Core;

/// <summary>
/// The settings of the player's save file. The data asset "config/GameSaveSettings" (a JSON file under the
/// assets folder) replaces the defaults when present; nothing else reads or logs the password.
/// </summary>
public sealed class GameSaveSettings : DataAsset
{
    public const string ResourceName = "config/GameSaveSettings";

    /// <summary>The password "user.gc" (and the older "data.gc") is encrypted under.</summary>
    public string savePassword = "pelicanroadmix7305";

    /// <summary>The asset of the running game, or the defaults when it has none.</summary>
    public static GameSaveSettings Current => Resources.Load<GameSaveSettings>(ResourceName) ?? new GameSaveSettings();
}
