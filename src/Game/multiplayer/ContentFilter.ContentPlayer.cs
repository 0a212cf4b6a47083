namespace Game.Multiplayer;

public sealed partial class ContentFilter
{
    /// <summary>This viewer's choices about one other player, by the player's user id; all off when created.</summary>
    public sealed class ContentPlayer
    {
        public string? playerUID;

        /// <summary>The player's chat messages are not shown.</summary>
        public bool blockChatMessages;

        /// <summary>The player's vehicles and this viewer's pass through each other.</summary>
        public bool disableCollisions;

        /// <summary>The player's vehicles show without their skins.</summary>
        public bool disableSkins;
    }
}
