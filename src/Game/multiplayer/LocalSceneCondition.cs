using Net.Connections;
using Net.Objects;

namespace Game.Multiplayer;

/// <summary>
/// A player's object is seen only by players in the same local gameplay scene: both room records must name the
/// same non-empty scene. Checked again every few ticks, so a player who loads another scene stops being seen at
/// the next check.
/// </summary>
public sealed class LocalSceneCondition : ObserverCondition
{
    public override bool IsTimed => true;

    public override bool ConditionMet(NetworkConnection connection)
    {
        var obj = NetworkObject;
        if (obj?.Owner is not { } owner || connection is null) return false;
        var room = RoomMultiplayerManager.ServerRoomOf(obj.NetworkManager);
        if (room is null) return false;
        if (!room.players.TryGetValue(owner, out var ownerRecord) || !room.players.TryGetValue(connection, out var record)) return false;
        return !string.IsNullOrEmpty(ownerRecord.localScene) && string.Equals(ownerRecord.localScene, record.localScene, StringComparison.Ordinal);
    }
}
