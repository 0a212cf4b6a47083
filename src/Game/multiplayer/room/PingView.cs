using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Net;

namespace Game.Multiplayer;

/// <summary>
/// This client's ping to the room's server: the round trip less two ticks (the time the server holds a message),
/// green below 100 ms, yellow below 200 ms, red from there; refreshed fifteen times a second, shown only while the
/// client runs.
/// </summary>
public sealed class PingView : Component
{
    public static readonly Color Good = new(0f, 1f, 0f, 1f);
    public static readonly Color Warn = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Bad = new(1f, 0f, 0f, 1f);

    public CanvasGroup? canvasGroup;
    public Image? connectionIcon;
    public Text? pingText;
    public int currentPing;
    public float updateTickRate = 0.06666667f;

    private float frameTime;

    protected override void Update()
    {
        frameTime += Time.UnscaledDeltaTime;
        if (frameTime < updateTickRate) return;
        frameTime = 0f;
        var manager = GameNetwork.Manager;
        if (canvasGroup is not null) canvasGroup.Alpha = manager is { IsClientStarted: true } ? 1f : 0f;
        currentPing = Ping(manager);
        var colour = ColourOf(currentPing);
        if (pingText is not null)
        {
            pingText.Content = string.Format(CultureInfo.InvariantCulture, "{0} ms", currentPing);
            pingText.Color = colour;
        }
        if (connectionIcon is not null) connectionIcon.Color = colour;
    }

    /// <summary>The round trip in ms less two tick lengths, at least 1; 0 without a time manager.</summary>
    public static int Ping(NetworkManager? manager) =>
        manager?.TimeManager is { } time ? PingOf(time.RoundTripTime, time.TickDelta) : 0;

    public static int PingOf(long roundTripMs, double tickSeconds) => (int)Math.Max(1, roundTripMs - Math.Round(2000 * tickSeconds));

    public static Color ColourOf(int ping) => ping < 100 ? Good : ping < 200 ? Warn : Bad;
}
