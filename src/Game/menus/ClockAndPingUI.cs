using Engine.Objects;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The play screen's corner: the clock alone in offline play, the clock with the ping in an online room. It looks
/// again when gameplay starts, since a joining client's play screen is built before its gameplay counts as online.
/// </summary>
public sealed class ClockAndPingUI : Component
{
    public GameObject? onlyClock;
    public GameObject? clockAndPing;

    protected override void Start()
    {
        GameplayManager.OnStartGameplay += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => GameplayManager.OnStartGameplay -= Refresh;

    private void Refresh()
    {
        bool online = GameplayManager.IsOnline;
        onlyClock?.SetActive(!online);
        clockAndPing?.SetActive(online);
    }
}
