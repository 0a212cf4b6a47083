/*
 * Exercises the maintenance listener over real HTTP on the loopback address, without a game world.
 * Open starts a listener on a free port, Post sends a request with or without the key header, and
 * Notices empties the hand-off that the listeners fill. The tests pair each status code with what
 * reached the hand-off, so a refusal must also leave no notice behind. Listeners opened by a test
 * are kept in a list and disposed after it, once the HTTP client is gone.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using MultiplayerVPS;

namespace Game.Tests.RoomService;

/// <summary>The maintenance listener over real HTTP on 127.0.0.1: what each caller gets, and what reaches the hand-off.</summary>
public sealed class MaintenanceListenerTests : IDisposable
{
    private const string Key = "chave-do-operador";

    private readonly MaintenanceHandOff handOff = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly List<MaintenanceListener> listeners = new();

    public void Dispose()
    {
        http.Dispose();
        foreach (var listener in listeners) listener.Dispose();
    }

    /// <summary>
    /// A null or empty secretUid opens a listener without a usable key. The listener has been
    /// started when the port is returned, so a caller can send at once.
    /// </summary>
    private int Open(string? secretUid = Key, string host = "127.0.0.1")
    {
        int port = FreeTcpPort();
        var listener = new MaintenanceListener(host, port, secretUid, handOff);
        listener.Start();
        listeners.Add(listener);
        return port;
    }

    private async Task<HttpResponseMessage> Post(int port, string body, string? key, string path = MaintenanceListener.MaintenancePath)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{port}{path}") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // A null key leaves the header out altogether, while an empty string sends it with no
        // value; the key test tells the two apart.
        if (key is not null) request.Headers.Add(MaintenanceListener.KeyHeader, key);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// Takes entries until the hand-off is empty, so a second call returns only what has arrived
    /// since. Entries can carry just a log line, with a null notice, and those are skipped.
    /// </summary>
    private List<ServerMaintenceRequest> Notices()
    {
        var notices = new List<ServerMaintenceRequest>();
        while (handOff.TryTake(out var notice, out _))
            if (notice is not null) notices.Add(notice);
        return notices;
    }

    // Columns: the key the listener holds (null: none set), the key sent (null: no header), the status answered.
    [Theory]
    [InlineData(Key, null, 401)]
    [InlineData(Key, "", 401)]
    [InlineData(Key, "outra-chave", 401)]
    [InlineData(Key, "CHAVE-DO-OPERADOR", 401)]
    [InlineData(null, "", 401)]
    [InlineData(null, "qualquer", 401)]
    [InlineData("", "", 401)]
    [InlineData(Key, Key, 200)]
    public async Task OnlyTheRightKeyHandsANoticeOver(string? held, string? sent, int status)
    {
        int port = Open(held);

        using var answer = await Post(port, "{\"message\":\"atualização\",\"seconds\":60}", sent);

        Assert.Equal(status, (int)answer.StatusCode);
        var notices = Notices();
        if (status == 200)
        {
            Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
            Assert.Equal("{\"status\":\"ok\"}", await answer.Content.ReadAsStringAsync());
            Assert.Equal(("atualização", 60), (notices.Single().message, notices.Single().seconds));
        }
        else
        {
            Assert.Empty(await answer.Content.ReadAsByteArrayAsync());
            Assert.Empty(notices);
        }
    }

    // Columns: the body sent with the right key, the status answered (none of them hands a notice over).
    [Theory]
    [InlineData("", 400)]
    [InlineData("não é json", 400)]
    [InlineData("[1,2]", 400)]
    [InlineData("{\"seconds\":10}", 400)]
    [InlineData("{\"message\":\"x\"}", 400)]
    [InlineData("{\"message\":\"x\",\"seconds\":-1}", 400)]
    [InlineData("{\"message\":\"x\",\"seconds\":86401}", 400)]
    [InlineData("{\"message\":\"x\",\"seconds\":1.5}", 400)]
    [InlineData("{\"message\":\"x\",\"seconds\":99999999999}", 400)]
    public async Task AnUnreadableNoticeOrSecondsOutsideADayAreRefused(string body, int status)
    {
        int port = Open();

        using var answer = await Post(port, body, Key);

        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Empty(Notices());
    }

    [Fact]
    public async Task ABodyOverFourKilobytesIsRefusedAnnouncedOrNot()
    {
        int port = Open();
        // The text alone fills the limit and the JSON around it adds 26 bytes, so this body is
        // over in any case.
        string big = "{\"message\":\"" + new string('a', MaintenanceListener.MaxBodyBytes) + "\",\"seconds\":5}";

        using var announced = await Post(port, big, Key);
        var chunked = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{port}/manutencao")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))),
        };
        // Chunked encoding sends no Content-Length, so the listener can't refuse by the announced
        // size and has to notice the excess while reading.
        chunked.Headers.TransferEncodingChunked = true;
        chunked.Headers.Add(MaintenanceListener.KeyHeader, Key);
        using var unannounced = await http.SendAsync(chunked);
        // The JSON around the text takes 26 bytes, so MaxBodyBytes - 30 letters give a body four
        // bytes under the limit. It also shows that zero seconds is accepted.
        using var atTheLimit = await Post(port, "{\"message\":\"" + new string('b', MaintenanceListener.MaxBodyBytes - 30) + "\",\"seconds\":0}", Key);

        Assert.Equal(413, (int)announced.StatusCode);
        Assert.Equal(413, (int)unannounced.StatusCode);
        Assert.Equal(200, (int)atTheLimit.StatusCode);
        // Single also proves that neither oversized body left a notice.
        Assert.Equal(0, Notices().Single().seconds);
    }

    [Fact]
    public async Task HelloAnswersAnyoneAndOtherPathsOrMethodsAreClosedAtOnce()
    {
        int port = Open();
        // Times the four requests together, so that a refusal which left its caller waiting would
        // show up as a failure.
        var watch = Stopwatch.StartNew();

        using var hello = await http.GetAsync($"http://127.0.0.1:{port}/hello");
        // An unknown path gives 404, while a known path with the wrong method gives 405, even when
        // the right key is sent.
        using var other = await http.GetAsync($"http://127.0.0.1:{port}/outra");
        using var getMaintenance = await http.GetAsync($"http://127.0.0.1:{port}/manutencao");
        using var postHello = await Post(port, "{}", Key, MaintenanceListener.HelloPath);

        Assert.Equal(200, (int)hello.StatusCode);
        Assert.Equal("text/plain", hello.Content.Headers.ContentType?.MediaType);
        Assert.Equal("Hello, World!", await hello.Content.ReadAsStringAsync());
        Assert.Equal(404, (int)other.StatusCode);
        Assert.Equal(405, (int)getMaintenance.StatusCode);
        Assert.Equal(405, (int)postHello.StatusCode);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"the four answers took {watch.Elapsed}");
        // A greeting hands over no notice but does queue a line for the log, and it is the first
        // entry here.
        Assert.True(handOff.TryTake(out _, out var line));
        Assert.Equal("Recebeu requisicao no: /hello", line);
    }

    [Fact]
    public async Task AnAnyAddressBindsEveryInterface()
    {
        // The wildcard address is not one a client calls, so the listener is reached through
        // loopback, one of the interfaces it covers.
        int port = Open(host: "0.0.0.0");

        using var hello = await http.GetAsync($"http://127.0.0.1:{port}/hello");

        Assert.Equal(200, (int)hello.StatusCode);
    }

    [Fact]
    public async Task ACallerThatHangsUpMidBodyLeavesTheListenerAccepting()
    {
        int port = Open();
        using (var socket = new TcpClient())
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
            var stream = socket.GetStream();
            // Announces 200 bytes of body but sends only the first 11. Leaving the using block
            // then closes the socket while the listener still expects the rest.
            string head = $"POST /manutencao HTTP/1.1\r\nHost: 127.0.0.1\r\n{MaintenanceListener.KeyHeader}: {Key}\r\nContent-Type: application/json\r\nContent-Length: 200\r\n\r\n{{\"message\":";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        }

        using var next = await Post(port, "{\"message\":\"depois\",\"seconds\":30}", Key);

        Assert.Equal(200, (int)next.StatusCode);
        // Only the later notice may be there: the cut-off request hands nothing over, despite its
        // valid key.
        Assert.Equal("depois", Notices().Single().message);
    }

    [Fact]
    public async Task TwoNoticesInQuickSuccessionAreHandedOverInOrder()
    {
        int port = Open();

        // The first answer is awaited before the second request is sent, so the expected order is
        // fixed by the caller and not by chance.
        using var first = await Post(port, "{\"message\":\"primeiro\",\"seconds\":20}", Key);
        using var second = await Post(port, "{\"message\":\"segundo\",\"seconds\":10}", Key);

        Assert.Equal(new[] { "primeiro", "segundo" }, Notices().Select(n => n.message));
    }

    /// <summary>
    /// The system picks an unused port for the probe, which is disposed on return so that the
    /// listener can bind the same number.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
