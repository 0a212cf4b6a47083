using System.Diagnostics;

namespace Net.Timing;

/// <summary>
/// The network clock of one manager: a fixed tick rate (30 per second unless set), the tick number (a client's
/// follows the server's), and the round-trip time that the client measures with its own pings, in ms. Each tick
/// raises pre-tick, tick, pre-physics, post-physics and post-tick in that order; changes of synchronized values
/// made up to post-tick go out with that tick.
/// </summary>
public sealed class TimeManager
{
    public const ushort DefaultTickRate = 30;

    /// <summary>Ticks run in one frame at most; a longer stall skips the backlog rather than replaying it.</summary>
    private const int MaxTicksPerFrame = 5;

    private const double RoundTripSmoothing = 0.25;

    private ushort tickRate = DefaultTickRate;
    private double accumulator;

    public ushort TickRate
    {
        get => tickRate;
        set => tickRate = Math.Max((ushort)1, value);
    }

    /// <summary>Seconds per tick.</summary>
    public double TickDelta => 1.0 / tickRate;

    public uint Tick { get; internal set; }

    /// <summary>Smoothed round trip to the server in ms, measured by this client's pings; 0 until the first reply.</summary>
    public long RoundTripTime { get; private set; }

    /// <summary>The last single ping's round trip in ms.</summary>
    public long LastRoundTripTime { get; private set; }

    public bool HasRoundTripTime { get; private set; }

    /// <summary>Seconds between two pings of the client.</summary>
    public float PingInterval { get; set; } = 1f;

    public event Action? OnPreTick;
    public event Action? OnTick;
    public event Action<float>? OnPrePhysicsSimulation;
    public event Action<float>? OnPostPhysicsSimulation;
    public event Action? OnPostTick;

    /// <summary>Run after post-tick: the manager's own per-tick work (sending changes, observer checks).</summary>
    internal event Action? TickCompleted;

    public double TicksToSeconds(uint ticks) => ticks * TickDelta;

    public uint SecondsToTicks(double seconds) => (uint)Math.Max(0, Math.Round(seconds / TickDelta));

    internal static long Timestamp() => Stopwatch.GetTimestamp();

    /// <summary>Runs the ticks that <paramref name="deltaSeconds"/> of real time are worth.</summary>
    internal void Advance(double deltaSeconds, bool running)
    {
        if (!running)
        {
            accumulator = 0;
            return;
        }
        accumulator += deltaSeconds;
        int ran = 0;
        while (accumulator >= TickDelta && ran < MaxTicksPerFrame)
        {
            accumulator -= TickDelta;
            RunTick();
            ran++;
        }
        if (ran == MaxTicksPerFrame && accumulator >= TickDelta) accumulator = 0;
    }

    internal void RunTick()
    {
        Tick++;
        SafeEvents.Raise(OnPreTick, "network pre-tick handler");
        SafeEvents.Raise(OnTick, "network tick handler");
        float delta = (float)TickDelta;
        SafeEvents.Raise(OnPrePhysicsSimulation, delta, "network pre-physics handler");
        SafeEvents.Raise(OnPostPhysicsSimulation, delta, "network post-physics handler");
        SafeEvents.Raise(OnPostTick, "network post-tick handler");
        SafeEvents.Raise(TickCompleted, "network tick work");
    }

    /// <summary>A reply to this client's ping: the round trip, and the server's tick to follow.</summary>
    internal void OnPong(long sentTimestamp, uint serverTick, bool followServerTick)
    {
        long now = Timestamp();
        if (sentTimestamp <= 0 || sentTimestamp > now) return;
        long ms = (long)Math.Round((now - sentTimestamp) * 1000.0 / Stopwatch.Frequency);
        LastRoundTripTime = ms;
        RoundTripTime = HasRoundTripTime ? (long)Math.Round(RoundTripTime + (ms - RoundTripTime) * RoundTripSmoothing) : ms;
        HasRoundTripTime = true;
        if (!followServerTick) return;
        // Where the server's clock stands now, in ticks with their fraction, against this clock with its fraction.
        double estimate = serverTick + ms / 2000.0 / TickDelta;
        double error = estimate - (Tick + accumulator / TickDelta);
        if (Math.Abs(error) > 2)
        {
            Tick = (uint)Math.Max(0, Math.Round(estimate));
            accumulator = 0;
            return;
        }
        // Within two ticks, pull the phase a share of the way: the next tick runs a little earlier or later (never
        // skipped or doubled), so two clients' tick numbers name the same moment within a fraction of a tick
        // rather than within two whole ticks; one pong's jitter moves it only a little.
        accumulator += Math.Clamp(error * PhaseGain, -MaxPhaseStep, MaxPhaseStep) * TickDelta;
    }

    /// <summary>The share of a pong's measured clock error that the phase moves by.</summary>
    private const double PhaseGain = 0.3;

    /// <summary>At most this much of a tick per pong.</summary>
    private const double MaxPhaseStep = 0.5;

    internal void ResetRoundTrip()
    {
        RoundTripTime = LastRoundTripTime = 0;
        HasRoundTripTime = false;
    }
}
