/*
 * Keeps a compact room line current by polling the room object instead of listening for its
 * changes. OnEnable fills the texts at once and starts the Refresh loop, which calls UpdateUI
 * until OnDisable stops it.
 */
using System.Collections;
using System.Globalization;
using Engine.Objects;
using Engine.Routines;
using Engine.UI;

namespace Game.Multiplayer;

/// <summary>The compact room line: the room's name and "players / capacity", refreshed five times a second.</summary>
public sealed class TinyRoomInfo : Component
{
    public const float FirstDelay = 0.1f;
    public const float Interval = 0.2f;

    public Text? roomName;
    public Text? playersCount;
    /// <summary>
    /// Read only in OnEnable, so a change while enabled waits for the next enable.
    /// </summary>
    public bool autoUpdate = true;

    protected override void OnEnable()
    {
        UpdateUI();
        if (autoUpdate) StartRoutine(Refresh());
    }

    /// <summary>
    /// Refresh has no end of its own, and OnEnable starts a new one.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    /// <summary>"{0} / {1}" with the number of players and the room's capacity.</summary>
    public static string CountText(int players, int maxPlayers) => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", players, maxPlayers);

    public void UpdateUI()
    {
        var room = RoomMultiplayerManager.Of(GameNetwork.Manager);
        // Until the client has started in a live room, the old texts stay.
        if (room is null || !room.IsAlive() || !room.IsClientStarted) return;
        if (roomName is not null) roomName.Content = room.roomName.Value ?? "";
        if (playersCount is not null) playersCount.Content = CountText(room.players.Count, room.maxPlayers.Value);
    }

    private IEnumerator Refresh()
    {
        // Updates fall about 0.1, 0.3 and 0.5 s after enabling.
        yield return new WaitForSecondsRealtime(FirstDelay);
        while (true)
        {
            UpdateUI();
            yield return new WaitForSecondsRealtime(Interval);
        }
    }
}
