using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Net;

namespace Game.Multiplayer;

/// <summary>
/// The ping in the play screen's clock-and-ping corner, with a wifi icon of as many bars as the signal is good;
/// hidden where this process runs a server (a dedicated server or a host) or no client. Refreshed every
/// <see cref="updateInterval"/> of real time, at once after each enable.
/// </summary>
public sealed class MobilePingDisplay : Component
{
    public Text? pingText;
    public Image? wifiIcon;

    /// <summary>From the worst signal to the best.</summary>
    public Sprite?[] wifiSprites = [];

    public CanvasGroup? canvasGroup;
    public Color colorGood = new(0.3f, 1f, 0.3f, 1f);
    public Color colorWarn = new(1f, 0.8f, 0.2f, 1f);
    public Color colorBad = new(1f, 0.3f, 0.3f, 1f);
    public float updateInterval = 0.5f;
    public int goodThreshold = 100;
    public int warnThreshold = 200;

    private float timer;

    protected override void OnEnable() => timer = updateInterval;

    protected override void Update()
    {
        var manager = GameNetwork.Manager;
        bool visible = manager is { IsServerStarted: false, IsClientStarted: true };
        if (canvasGroup is not null) canvasGroup.Alpha = visible ? 1f : 0f;
        if (!visible) return;
        timer += Time.UnscaledDeltaTime;
        if (timer < updateInterval) return;
        timer = 0f;
        Refresh(manager!.TimeManager is { } time ? (int)time.RoundTripTime : -1);
    }

    /// <summary>Shows <paramref name="ping"/> ms (−1: unknown).</summary>
    public void Refresh(int ping)
    {
        var colour = ColourOf(ping);
        if (pingText is not null)
        {
            pingText.Content = ping < 0 ? "-- ms" : ping + " ms";
            pingText.Color = colour;
        }
        if (wifiIcon is null) return;
        wifiIcon.Color = colour;
        if (wifiSprites.Length > 0) wifiIcon.Sprite = wifiSprites[SpriteIndex(ping, wifiSprites.Length)];
    }

    public Color ColourOf(int ping) => ping < 0 || ping > warnThreshold ? colorBad : ping <= goodThreshold ? colorGood : colorWarn;

    /// <summary>The best sprite up to 50 ms, one less up to the good threshold, two less up to the warning one, else the worst.</summary>
    public int SpriteIndex(int ping, int count)
    {
        int index = ping < 0 || ping > warnThreshold ? 0
            : ping <= 50 ? count - 1
            : ping <= goodThreshold ? count - 2
            : count - 3;
        return Math.Max(0, index);
    }
}
