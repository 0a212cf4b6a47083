using Engine.Objects;
using Game.Core;

namespace Game.Menus;

/// <summary>The play screen's corner: the clock alone in offline play, the clock with the ping in an online room.</summary>
public sealed class ClockAndPingUI : Component
{
    public GameObject? onlyClock;
    public GameObject? clockAndPing;

    protected override void Start()
    {
        bool online = GameplayManager.IsOnline;
        onlyClock?.SetActive(!online);
        clockAndPing?.SetActive(online);
    }
}
