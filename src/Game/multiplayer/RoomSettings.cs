using Engine.Assets;

namespace Game.Multiplayer;

/// <summary>
/// The settings every build shares for rooms. The data asset "config/RoomSettings" (a JSON file under the assets
/// folder) replaces the defaults when present. The default room password is what a client sends and a server
/// asks for when nobody set one, so that the two match; nothing logs it. A dedicated room (<c>--server --port P</c>)
/// listens on <see cref="serverBindAddress"/> and takes its name, capacity and password from here.
/// </summary>
public sealed class RoomSettings : DataAsset
{
    public const string ResourceName = "config/RoomSettings";

    public string defaultRoomPassword = "boleia42";

    /// <summary>The address a dedicated room listens on: every interface unless set (tests use 127.0.0.1).</summary>
    public string serverBindAddress = "0.0.0.0";

    /// <summary>The dedicated room's name shown to its players; none when empty.</summary>
    public string roomName = "";

    /// <summary>How many players a dedicated room seats.</summary>
    public int maxPlayers = RoomMultiplayerManager.DefaultMaxPlayers;

    /// <summary>The dedicated room's password; the default room password when empty.</summary>
    public string roomPassword = "";

    /// <summary>The asset of the running game, or the defaults when it has none.</summary>
    public static RoomSettings Current => Resources.Load<RoomSettings>(ResourceName) ?? new RoomSettings();
}
