using Engine.Assets;
using Engine.Logging;

namespace Game.Core;

/// <summary>
/// The settings of the player's save file. The data asset "config/GameSaveSettings" (a JSON file under the
/// assets folder) replaces the defaults when present; nothing else reads or logs the passwords.
/// </summary>
public sealed class GameSaveSettings : DataAsset
{
    public const string ResourceName = "config/GameSaveSettings";
    public const string DefaultSavePassword = "pelicanroadmix7305";
    public const string DefaultLegacyPassword = "vendrilo";

    /// <summary>The password "user.gc" (and the older "data.gc") is encrypted under; empty counts as not set.</summary>
    public string savePassword = DefaultSavePassword;

    /// <summary>The password the older "SaveFile.es3" is encrypted under; empty counts as not set.</summary>
    public string legacyPassword = DefaultLegacyPassword;

    /// <summary>The asset of the running game (an empty password replaced by the default, with a warning), or the defaults when it has none.</summary>
    public static GameSaveSettings Current
    {
        get
        {
            var asset = Resources.Load<GameSaveSettings>(ResourceName);
            if (asset is null) return new GameSaveSettings();
            if (string.IsNullOrEmpty(asset.savePassword))
            {
                // The loaded asset is kept for the run, so this is said once.
                Debug.LogWarning($"'{ResourceName}' sets an empty savePassword; the built-in default password is used");
                asset.savePassword = DefaultSavePassword;
            }
            if (string.IsNullOrEmpty(asset.legacyPassword))
            {
                Debug.LogWarning($"'{ResourceName}' sets an empty legacyPassword; the built-in default password is used");
                asset.legacyPassword = DefaultLegacyPassword;
            }
            return asset;
        }
    }
}
