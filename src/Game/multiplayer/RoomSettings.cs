using Engine.Assets;

namespace Game.Multiplayer;

/// <summary>
/// The settings every build shares for rooms. The data asset "config/RoomSettings" (a JSON file under the assets
/// folder) replaces the defaults when present. The default room password is what a client sends and a server
/// asks for when nobody set one, so that the two match; nothing logs it.
/// </summary>
public sealed class RoomSettings : DataAsset
{
    public const string ResourceName = "config/RoomSettings";

    public string defaultRoomPassword = "boleia42";

    /// <summary>The asset of the running game, or the defaults when it has none.</summary>
    public static RoomSettings Current => Resources.Load<RoomSettings>(ResourceName) ?? new RoomSettings();
}
