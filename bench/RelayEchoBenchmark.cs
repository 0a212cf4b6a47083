/*
 * Runs a host and a joiner in one process and times a message going to the host and back. Setup
 * starts both, registers them with a relay when one is used, and connects the joiner either to the
 * host or to the relay's end point. Network events are handled only while Until polls the two
 * managers, so the wait loop drives setup and measurement alike. The benchmark sends one message
 * and polls until the echo counter rises.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using LiteNetLib.Utils;
using Relay;

namespace Bench;

/// <summary>
/// One reliable message from a joiner to a host and its echo back, over loopback: straight to the host, or through
/// the UDP relay (two more socket hops). Both sides flush at once, so the figure is the relay's own cost.
/// </summary>
public class RelayEchoBenchmark
{
    private const string Key = "bench";

    /// <summary>
    /// Stays null in the direct case, as do the registration and the relay's end point.
    /// </summary>
    private UdpRelay? relay;
    private NetManager host = null!;
    private NetManager joiner = null!;
    private NetPeer toHost = null!;
    private readonly NetDataWriter message = new();
    /// <summary>
    /// Raised only by the joiner's receive handler, which runs inside PollEvents on the waiting
    /// thread, so it needs no lock.
    /// </summary>
    private int echoes;
    private byte[]? hostRegistration;
    private IPEndPoint? relayEndPoint;
    /// <summary>
    /// Tick count in milliseconds of the host's last registration.
    /// </summary>
    private long keptAliveAt;

    [Params(false, true)]
    public bool ThroughRelay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var hostListener = new EventBasedNetListener();
        hostListener.ConnectionRequestEvent += r => r.AcceptIfKey(Key);
        hostListener.NetworkReceiveEvent += (peer, reader, channel, delivery) =>
        {
            // The echo goes out before the reader is recycled, since its span points into the
            // reader's buffer.
            peer.Send(reader.GetRemainingBytesSpan(), delivery);
            reader.Recycle();
            host.TriggerUpdate();
        };
        host = new NetManager(hostListener) { IPv6Enabled = false, UnconnectedMessagesEnabled = true };
        // Port 0 lets the system choose a free port, which is why LocalPort is read only after the
        // start.
        host.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        var joinerListener = new EventBasedNetListener();
        joinerListener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            echoes++;
            reader.Recycle();
        };
        bool accepted = false;
        joinerListener.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            accepted |= Encoding.ASCII.GetString(reader.GetRemainingBytes()) == UdpRelay.Accepted;
            reader.Recycle();
        };
        // The relay's acceptance arrives outside any connection, so unconnected messages have to
        // be enabled to receive it.
        joiner = new NetManager(joinerListener) { IPv6Enabled = false, UnconnectedMessagesEnabled = true };
        joiner.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);

        var target = new IPEndPoint(IPAddress.Loopback, host.LocalPort);
        if (ThroughRelay)
        {
            byte[] key = RandomNumberGenerator.GetBytes(32);
            relay = UdpRelay.Start(new RelayOptions { Key = key });
            target = relay.EndPoint;
            string Credential(RelayRole role) => RelayCredential.Sign(key, new RelayGrant("bench", role, role.ToString(), 1, DateTimeOffset.UtcNow.AddMinutes(10)));
            hostRegistration = Encoding.UTF8.GetBytes(UdpRelay.HostRegistration + Credential(RelayRole.Host));
            relayEndPoint = target;
            // The host registers first and gets 100 ms for it to arrive; the joiner then registers
            // and waits for the acceptance before connecting.
            KeepAlive();
            Thread.Sleep(100);
            joiner.SendUnconnectedMessage(Encoding.UTF8.GetBytes(UdpRelay.JoinerRegistration + Credential(RelayRole.Client)), target);
            Until(() => accepted);
        }
        toHost = joiner.Connect(target, Key);
        Until(() => toHost.ConnectionState == ConnectionState.Connected && host.ConnectedPeersCount == 1);
        // Written once and sent unchanged each time, so every echo carries the same 64 bytes.
        message.Put(new byte[64]);
    }

    [Benchmark]
    public void ReliableEcho()
    {
        // Taken before sending: if it reads 7, the call returns once the counter reaches 8.
        int before = echoes;
        toHost.Send(message, DeliveryMethod.ReliableOrdered);
        joiner.TriggerUpdate();
        Until(() => echoes > before);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        joiner.Stop();
        host.Stop();
        relay?.Dispose();
    }

    /// <summary>
    /// Used for the first registration and for each renewal; noting the time first spaces the
    /// renewals in Until.
    /// </summary>
    private void KeepAlive()
    {
        keptAliveAt = Environment.TickCount64;
        host.SendUnconnectedMessage(hostRegistration!, relayEndPoint!);
    }

    /// <summary>
    /// Polls both ends until the condition holds, testing it before the first poll, and throws
    /// after ten seconds so that a lost connection cannot hang the run.
    /// </summary>
    private void Until(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The echo never came back");
            host.PollEvents();
            joiner.PollEvents();
            // The relay drops an allocation whose host stops registering, as the transport's host keeps doing.
            if (hostRegistration is not null && Environment.TickCount64 - keptAliveAt > 2000) KeepAlive();
            Thread.SpinWait(20);
        }
    }
}
