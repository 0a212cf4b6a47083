using Engine.Objects;

namespace Game.Multiplayer;

/// <summary>
/// Base of the data component of a player's networked truck or trailer: the derived component decides what its
/// JSON holds and how it is applied. <see cref="playerObjectDataNetwork"/> carries it to the other players.
/// </summary>
public class PlayerObjectData : Component
{
    /// <summary>The carrier on the same object; it sets this field when it is created.</summary>
    public PlayerObjectDataNetwork? playerObjectDataNetwork;

    public virtual string ToJson() => "";

    public virtual void LoadFromJson(string json) { }

    public virtual void LoadFromLocalData(object? content) { }

    /// <summary>Applies the JSON the server holds; <paramref name="isOwner"/> tells whether this client owns the object.</summary>
    public virtual void LoadFromGameServer(string jsonData, bool isOwner) { }
}
