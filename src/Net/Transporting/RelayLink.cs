using System.Net;
using System.Text;
using Engine.Logging;
using LiteNetLib;

namespace Net.Transporting;

/// <summary>
/// One socket's registration with a relay: the host's keep-alive, or a joiner's wait for the relay's answer before it
/// connects. It reads the relay's answers among the socket's unconnected messages.
/// </summary>
internal sealed class RelayLink
{
    internal const string HostMagic = "TGRH";
    internal const string JoinerMagic = "TGRJ";
    internal const string AcceptedMagic = "TGRA";
    internal const string RefusedMagic = "TGRX";

    /// <summary>The host re-registers this often for as long as its server runs.</summary>
    internal static readonly TimeSpan HostKeepAlive = TimeSpan.FromSeconds(2);

    /// <summary>A joiner re-sends its registration this often until the relay answers.</summary>
    internal static readonly TimeSpan JoinerResend = TimeSpan.FromSeconds(1);

    /// <summary>A joiner gives up when the relay has not answered in this time.</summary>
    internal static readonly TimeSpan JoinerAnswerTimeout = TimeSpan.FromSeconds(10);

    private readonly NetManager manager;
    private readonly byte[] registration;
    private readonly bool isHost;
    private readonly long startedAt;
    private long sentAt;
    private string? lastRefusal;

    internal RelayLink(NetManager manager, IPEndPoint relay, RelayServerData data)
    {
        this.manager = manager;
        Relay = relay;
        isHost = data.IsHost;
        registration = Encoding.UTF8.GetBytes((isHost ? HostMagic : JoinerMagic) + data.Credential);
        startedAt = Environment.TickCount64;
        Send();
    }

    internal IPEndPoint Relay { get; }

    /// <summary>The relay accepted the last registration.</summary>
    internal bool Accepted { get; private set; }

    /// <summary>A joiner that has had the relay's answer (accepted or refused) or gave up waiting.</summary>
    internal bool Settled { get; private set; }

    /// <summary>A joiner's refusal or time-out: the reason the client stops.</summary>
    internal Action<string>? Failed;

    /// <summary>A joiner's acceptance: the moment to connect.</summary>
    internal Action? JoinerAccepted;

    /// <summary>Per frame: the host's keep-alive, a joiner's resend and its time-out.</summary>
    internal void Update()
    {
        long now = Environment.TickCount64;
        if (isHost)
        {
            if (now - sentAt >= HostKeepAlive.TotalMilliseconds) Send();
            return;
        }
        if (Settled) return;
        if (now - startedAt >= JoinerAnswerTimeout.TotalMilliseconds)
        {
            Fail($"the relay {Relay} did not answer in {JoinerAnswerTimeout.TotalSeconds:0} s");
            return;
        }
        if (now - sentAt >= JoinerResend.TotalMilliseconds) Send();
    }

    /// <summary>Handles an unconnected message; true when it was the relay's answer.</summary>
    internal bool OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> bytes)
    {
        if (!from.Equals(Relay) || bytes.Length < 4) return false;
        string magic = Encoding.ASCII.GetString(bytes[..4]);
        if (magic == AcceptedMagic)
        {
            if (isHost)
            {
                if (!Accepted) Debug.Log($"[Net] The relay {Relay} registered this host");
                Accepted = true;
                lastRefusal = null;
            }
            else if (!Settled)
            {
                Accepted = Settled = true;
                Debug.Log($"[Net] The relay {Relay} accepted this client; connecting through it");
                JoinerAccepted?.Invoke();
            }
            return true;
        }
        if (magic != RefusedMagic) return false;
        string reason = Encoding.UTF8.GetString(bytes[4..]);
        if (isHost)
        {
            Accepted = false;
            if (reason != lastRefusal) Debug.LogWarning($"[Net] The relay {Relay} refused this host: {reason}");
            lastRefusal = reason;
        }
        else if (!Settled) Fail($"the relay refused this client: {reason}");
        return true;
    }

    private void Fail(string reason)
    {
        Settled = true;
        Debug.LogWarning($"[Net] Relay: {reason}");
        Failed?.Invoke(reason);
    }

    private void Send()
    {
        sentAt = Environment.TickCount64;
        manager.SendUnconnectedMessage(registration, Relay);
    }
}
