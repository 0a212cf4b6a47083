using System.Net.NetworkInformation;

namespace Engine.Web;

/// <summary>A reachability measurement of one host: done or not, and the round trip it took.</summary>
public interface IHostPing
{
    /// <summary>True once the measurement has ended, answered or not.</summary>
    bool IsDone { get; }

    /// <summary>The round trip in milliseconds; -1 until done, and when the host did not answer.</summary>
    int TimeMs { get; }
}

/// <summary>
/// An echo (ICMP) round trip to a host, measured in the background from the moment it is made. Poll
/// <see cref="IsDone"/> from a routine; the caller decides how long to wait for it. Make one through
/// <see cref="Create"/> so tests can put fakes in place with <see cref="Factory"/>.
/// </summary>
public sealed class HostPing : IHostPing
{
    /// <summary>How long the echo waits for its answer before it counts as failed.</summary>
    public const int TimeoutMs = 2000;

    private volatile int timeMs = -1;
    private volatile bool done;

    /// <summary>Starts measuring the round trip to <paramref name="host"/> (a name or an address).</summary>
    public HostPing(string host)
    {
        Host = host ?? "";
        _ = Measure();
    }

    /// <summary>Tests: when set, <see cref="Create"/> makes its pings through this instead of the network.</summary>
    public static Func<string, IHostPing>? Factory { get; set; }

    /// <summary>The host measured.</summary>
    public string Host { get; }

    /// <inheritdoc />
    public bool IsDone => done;

    /// <inheritdoc />
    public int TimeMs => done ? timeMs : -1;

    /// <summary>A ping of <paramref name="host"/>: the <see cref="Factory"/>'s when one is set, else a real one.</summary>
    public static IHostPing Create(string host) => Factory?.Invoke(host) ?? new HostPing(host);

    private async Task Measure()
    {
        try
        {
            if (string.IsNullOrWhiteSpace(Host)) return;
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(Host.Trim(), TimeoutMs).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success) timeMs = (int)Math.Min(int.MaxValue, Math.Max(0, reply.RoundtripTime));
        }
        catch (Exception)
        {
            // Whatever keeps the echo from going out or coming back (unknown host, no permission for echoes, no
            // ping utility) counts as no answer; a measurement never fails its caller.
        }
        finally
        {
            done = true;
        }
    }
}
