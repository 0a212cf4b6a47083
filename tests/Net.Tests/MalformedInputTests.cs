/*
 * Sends hand-built packets to a running server and checks that they are counted as malformed while
 * ordinary clients are still served. The theory passes a case name to Packets, which builds the
 * bytes with a Writer and RawPeer.Frame, and a RawPeer sends them beside two normal clients. The
 * server's statistics show the drop, and a call relayed from A to B afterwards shows that it still
 * works.
 */
using Net.Serializing;
using Net.Tests.Support;

namespace Net.Tests;

public sealed class MalformedInputTests
{
    private const byte ServerRpc = 2;
    private const byte Broadcast = 10;
    private const byte Welcome = 20;

    /// <summary>
    /// The name picks a branch in Packets and must match its label exactly: the last entry has no
    /// label and relies on the default branch, where a misspelt name would land too. The number is
    /// the fewest malformed messages to wait for, 30 for the thirty random packets and 1 where a
    /// single packet is sent.
    /// </summary>
    public static TheoryData<string, int> Attacks => new()
    {
        { "random bytes", 30 },
        { "a truncated record", 1 },
        { "a frame longer than its packet", 1 },
        { "a huge count", 1 },
        { "a message only a server sends", 1 },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void AMalformedPacketIsDroppedAndCountedAndTheServerKeepsServing(string attack, int minimumDropped)
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        var numbersReceived = new List<int[]?>();
        // The handler takes the same type that BroadcastId looks up, so a huge-count packet that
        // got through would show up in this list.
        net.Server.ServerManager.RegisterBroadcast<int[]?>((_, numbers) => numbersReceived.Add(numbers));
        net.StartServer();
        var a = net.Connect("A");
        var b = net.Connect("B");
        var probe = net.SpawnProbe(net.ServerSideOf(a));
        int id = probe.ObjectId;
        net.StepUntil(() => a.CopyOf(id) is not null && b.CopyOf(id) is not null, "spawned on both");
        using var raw = new RawPeer(net.Server.Transport.ServerPort);
        // Three counts A, B and the raw peer. Waiting for it means the packets come from an
        // admitted connection, and the same count at the end shows that its sender was not
        // dropped.
        net.StepUntil(() => raw.Connected && net.Server.ServerManager.AuthenticatedCount == 3, "the raw peer admitted");

        foreach (var packet in Packets(attack, id)) raw.Send(packet);
        var stats = net.Server.ServerManager.Statistics;
        net.StepUntil(() => stats.MalformedMessages >= minimumDropped, $"{attack} dropped");

        // A owns the probe, so its call reaches B only by way of the server, after the bad packets
        // were handled.
        a.CopyOf(id)!.SetScore.Send(11);
        net.StepUntil(() => b.CopyOf(id)!.Score.Value == 11, "the server still relays A's call to B");
        Assert.True(net.Server.IsServerStarted);
        Assert.Empty(numbersReceived);
        Assert.Equal(3, net.Server.ServerManager.AuthenticatedCount);
    }

    private static IEnumerable<byte[]> Packets(string attack, int objectId)
    {
        switch (attack)
        {
            case "random bytes":
                // The fixed seed repeats the same bytes on each run, so a failure can be
                // reproduced.
                var random = new Random(1234);
                for (int i = 0; i < 30; i++)
                {
                    // The length is 1 to 199, never 0, so there is always a first byte to
                    // overwrite below.
                    var bytes = new byte[random.Next(1, 200)];
                    random.NextBytes(bytes);
                    // Keep each packet malformed at its first message: a valid ping would be served, not dropped.
                    bytes[0] = (byte)random.Next(40, 256);
                    yield return bytes;
                }
                break;
            case "a truncated record":
                // A call of Shout (string) whose string claims 20 bytes and brings 2.
                yield return RawPeer.Frame(ServerRpc, Payload(w =>
                {
                    RpcHeader(w, objectId, rpc: 1);
                    w.WriteInt32(20);
                    w.WriteBytes(new byte[] { 0x41, 0x42 });
                }));
                break;
            case "a frame longer than its packet":
                // The frame claims 400 bytes but brings three.
                yield return RawPeer.Frame(ServerRpc, new byte[] { 1, 2, 3 }, claimedLength: 400);
                break;
            case "a huge count":
                yield return RawPeer.Frame(Broadcast, Payload(w =>
                {
                    w.WriteUInt16(BroadcastId());
                    // A billion elements are announced and four bytes follow, so the count has to
                    // be checked against the bytes left before anything is allocated for it.
                    w.WriteInt32(1_000_000_000);
                    w.WriteBytes(new byte[] { 1, 2, 3, 4 });
                }));
                break;
            default:
                yield return RawPeer.Frame(Welcome, Payload(w => w.WriteInt32(0)));
                break;
        }
    }

    private static ushort BroadcastId() => Protocol.BroadcastTable.IdOf<int[]?>();

    /// <summary>
    /// Writes what precedes a call's arguments, in wire order; the caller appends the arguments
    /// straight after.
    /// </summary>
    private static void RpcHeader(Writer w, int objectId, byte rpc)
    {
        w.WriteInt32(objectId);
        w.WriteByte(0);
        w.WriteByte(rpc);
    }

    private static byte[] Payload(Action<Writer> fill)
    {
        var w = new Writer();
        fill(w);
        return w.ToArray();
    }
}
