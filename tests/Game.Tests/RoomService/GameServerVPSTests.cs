/*
 * Runs the room-service worker inside a test room and checks how it configures itself, announces
 * itself and passes maintenance notices on. The constructor swaps environment reads for a
 * dictionary, so a test fills in its variables, calls Worker to build the components and then
 * starts the game server. From there the harness steps the game until a log line, a request or a
 * count shows up. Maintenance notices come in over real HTTP to the listener's port, while
 * heartbeats go out to a local scriptable service that records them. The constructor's environment
 * hook and the server-runtime flag are static, so each test depends on the constructor having set
 * them first.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Objects;
using Game.Hosting;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using Game.Tests.Support;
using Engine.Assets;
using Engine.Timing;
using MultiplayerVPS;

namespace Game.Tests.RoomService;

/// <summary>The room-service worker of a dedicated room: its configuration from "SERVER_DATA" and its maintenance listener.</summary>
public sealed class GameServerVPSTests : IDisposable
{
    private const string ListenerKey = "chave-da-sala";

    private readonly RoomHarness room = new();
    private readonly Dictionary<string, string> environment = new();
    /// <summary>
    /// Names asked of the environment, in order; the client test uses this list to prove that
    /// "SERVER_DATA" was not requested.
    /// </summary>
    private readonly List<string> read = new();
    private readonly int listenerPort = FreeTcpPort();

    public GameServerVPSTests()
    {
        // Reads go to the dictionary at the moment of the call, so a test may set a variable even
        // after the worker exists. A name that was not set gives null.
        RoomServerEnvironment.Read = name =>
        {
            read.Add(name);
            return environment.GetValueOrDefault(name);
        };
        // The port and the key are present in each test, so a closed listener can't be blamed on
        // their absence: what varies is "SERVER_DATA" and the runtime flag.
        environment[RoomServerEnvironment.ListenerPort] = listenerPort.ToString();
        environment[RoomServerEnvironment.ListenerKey] = ListenerKey;
        Platform.IsServerRuntime = true;
    }

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Builds the JSON by hand, without escaping, so a password passed in must not contain quotes
    /// or backslashes. An empty password gives a room that players enter with an empty password.
    /// </summary>
    private static string Config(string password = "segredo", int maxPlayers = 6) =>
        "{\"roomId\":\"sala-1\",\"workerHost\":\"10.0.0.5\",\"port\":7801,\"roomName\":\"Comboio\",\"maxPlayers\":" + maxPlayers + ",\"roomPassword\":\"" + password + "\"}";

    /// <summary>
    /// Puts the listener on the same object ahead of the worker and steps the world once, so the
    /// components have started when this returns. Set "SERVER_DATA" before calling it, unless the
    /// test is about its absence.
    /// </summary>
    private GameServerVPS Worker()
    {
        var go = new GameObject("GameServerVPS");
        var listener = go.AddComponent<GameServerVPS_HttpListener>();
        var worker = go.AddComponent<GameServerVPS>();
        room.Game.World.Step();
        Assert.NotNull(listener);
        return worker;
    }

    private static GameServerVPS_HttpListener Listener() => EngineObject.FindObjectOfType<GameServerVPS_HttpListener>()!;

    /// <summary>
    /// Two callers try the same room, one with "errado" and one with the configured "segredo", to
    /// show that the password from the JSON is the one enforced. The capacity 6 must show up in the
    /// manager as well as in the worker's static value.
    /// </summary>
    [Fact]
    public void TheRoomTakesNameCapacityAndPasswordFromServerDataAndThePasswordIsNeverLogged()
    {
        environment[RoomServerEnvironment.ServerData] = Config();

        var worker = Worker();
        room.StartGameServer();
        var stranger = room.ConnectScripted("Intruso", RoomHarness.Request("Intruso", "uid-x", password: "errado")).Authenticator;
        var ana = room.Connect("Ana", "uid-ana", password: "segredo");
        room.StepUntil(() => stranger.Responses.Count == 1, "the stranger's answer");

        Assert.True(worker.IsInitialized && worker.isVPS);
        Assert.Equal(("Comboio", 6), (RoomMultiplayerManager.RoomName, RoomMultiplayerManager.MaxPlayers));
        Assert.Equal(6, GameServerVPS.MaxPlayers);
        Assert.Equal("Comboio", room.Room.roomName.Value);
        Assert.False(stranger.Responses[0].Success);
        Assert.True(ana.ClientManager.Connection!.IsAuthenticated);
        Assert.True(room.Log.Contains("[GameServerVPS] Room ID: sala-1, Worker Host: 10.0.0.5, Port: 7801, Room Name: Comboio, Max Players: 6"));
        Assert.True(room.Log.Contains("[GameServerVPS] Iniciando no server net..."));
        Assert.True(room.Log.Contains($"HTTP Listener started on port {listenerPort}"));
        Assert.True(Listener().IsListening);
        // Searches all the captured messages rather than just the worker's, so a password printed
        // by another component would fail the test too.
        Assert.DoesNotContain(room.Log.Messages, m => m.Contains("segredo", StringComparison.Ordinal));
        // The refused connection can still be counted for a while, so the test waits for the count
        // to settle at 1 instead of asserting it straight away.
        room.StepUntil(() => worker.currentPlayers == 1, "Ana's connection counted once the stranger is gone");
    }

    /// <summary>
    /// Missing data leaves IsInitialized false, which differs from unreadable data, where the
    /// worker counts as initialized but is no VPS. A later call to Initialize, once the variable
    /// exists, succeeds.
    /// </summary>
    [Fact]
    public void WithoutServerDataTheServerOpensNoListenerSendsNoHeartbeatAndTriesAgainLater()
    {
        using var service = ScriptableHttpServer.Start();
        // The settings point at the local service even though no request is expected: a heartbeat
        // sent by mistake would arrive there and break the empty-requests check.
        Resources.RegisterAsset(OnlineSettings.ResourceName, () => new OnlineSettings { roomServiceUrl = service.Url + "/roomservice/api" });
        OnlineSettings.ResetForTests();
        int started = 0;
        GameServerVPS.OnStartVPS += (_, _) => started++;

        var worker = Worker();
        room.StartGameServer();
        // Twelve seconds is more than two heartbeat intervals of five, so a loop that had started
        // would have sent something by now.
        room.StepSeconds(12f);

        Assert.True(room.Log.Contains("[GameServerVPS] SERVER_DATA environment variable is not set or empty."));
        Assert.False(worker.IsInitialized);
        Assert.Equal(0, started);
        Assert.False(Listener().IsListening);
        Assert.Empty(service.Requests);
        Assert.Equal(RoomMultiplayerManager.DefaultMaxPlayers, GameServerVPS.MaxPlayers);
        environment[RoomServerEnvironment.ServerData] = Config();
        worker.Initialize();
        Assert.True(worker.isVPS);
    }

    /// <summary>
    /// The cases are broken JSON, an array where an object is needed, an empty room id and a
    /// capacity of zero. The last two parse as JSON, so they show that the values are checked as
    /// well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("{roomId")]
    [InlineData("[]")]
    [InlineData("{\"roomId\":\"\",\"maxPlayers\":4}")]
    [InlineData("{\"roomId\":\"sala-1\",\"maxPlayers\":0}")]
    public void AnUnreadableServerDataLeavesAPlainServer(string data)
    {
        environment[RoomServerEnvironment.ServerData] = data;
        int started = 0;
        GameServerVPS.OnStartVPS += (_, _) => started++;

        var worker = Worker();
        room.StartGameServer();

        Assert.True(room.Log.Contains("[GameServerVPS] Falha ao ler json do worker: "));
        Assert.True(worker.IsInitialized);
        Assert.False(worker.isVPS);
        Assert.Equal(0, started);
        Assert.False(Listener().IsListening);
    }

    /// <summary>
    /// Valid data is supplied on purpose: the runtime flag alone must keep the worker from reading
    /// it.
    /// </summary>
    [Fact]
    public void OnAClientNothingIsRead()
    {
        Platform.IsServerRuntime = false;
        environment[RoomServerEnvironment.ServerData] = Config();

        var worker = Worker();

        Assert.DoesNotContain(RoomServerEnvironment.ServerData, read);
        Assert.False(worker.IsInitialized);
        Assert.False(room.Log.Contains("SERVER_DATA"));
    }

    [Fact]
    public void ALaterCopyRemovesItselfAndTheFirstKeepsRunning()
    {
        environment[RoomServerEnvironment.ServerData] = Config();
        var first = Worker();
        var copy = new GameObject("Copy").AddComponent<GameServerVPS>();
        // The second worker is judged after one world step; by then it must be gone, while
        // Instance still refers to the first.
        room.Game.World.Step();

        Assert.Same(first, GameServerVPS.Instance);
        Assert.False(copy.IsAlive());
        Assert.True(first.IsAlive());
    }

    [Fact]
    public async Task ANoticeWithTheRightKeyReachesEveryPlayerOnceAndTwoArriveInOrder()
    {
        environment[RoomServerEnvironment.ServerData] = Config(password: "");
        Worker();
        room.StartGameServer();
        var ana = room.Connect("Ana", "uid-ana", password: "");
        // Server and client run in one process, so there can be several room managers. The wait
        // picks the one that belongs to Ana's network manager, because a notice is only of use to
        // the test once her copy is initialized.
        room.StepUntil(() => EngineObject.FindObjectsOfType<RoomMultiplayerManager>().Any(r => r.NetworkManager == ana && r.IsClientInitialized), "Ana's copy of the room");
        using var http = new HttpClient();

        // Posted without the key header, so it must get 401 and its text must not turn up among
        // the alerts.
        using var refused = await http.PostAsync($"http://127.0.0.1:{listenerPort}/manutencao", Json("{\"message\":\"sem chave\",\"seconds\":5}"));
        using var first = await Send(http, "{\"message\":\"primeiro\",\"seconds\":20}");
        using var second = await Send(http, "{\"message\":\"segundo\",\"seconds\":10}");

        Assert.Equal(401, (int)refused.StatusCode);
        Assert.Equal(200, (int)first.StatusCode);
        // The worker thread only queued them: the main thread hands them on at its next frame.
        Assert.False(room.Log.Contains("Recebeu requisicao de manutencao"));
        room.Game.World.Step();
        Assert.Equal(2, room.Log.Count("Recebeu requisicao de manutencao: "));
        // Waits for the second notice's 10 seconds; the list comparison below then shows that the
        // first came before it and that neither was repeated.
        room.StepUntil(() => room.Log.Contains("segundos até manutenção: 10"), "both notices at Ana");
        var alerts = room.Log.Messages.Where(m => m.StartsWith("[RoomMultiplayerManager] Recebeu alerta de manutenção", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "primeiro, segundos até manutenção: 20", "segundo, segundos até manutenção: 10" },
            alerts.Select(a => a["[RoomMultiplayerManager] Recebeu alerta de manutenção: ".Length..]));
        Assert.DoesNotContain(alerts, a => a.Contains("sem chave", StringComparison.Ordinal));
        Assert.True(GameClientVPS.IsMaintence);
    }

    [Fact]
    public void HeartbeatsGoOutEveryFiveSecondsAfterTheAnswerWithTheConnectionCountAndTheRoomToken()
    {
        using var service = ScriptableHttpServer.Start();
        service.On("POST", "/roomservice/api/rooms/heartbeat", ScriptedAnswer.Text(200, "{}"));
        Resources.RegisterAsset(OnlineSettings.ResourceName, () => new OnlineSettings { roomServiceUrl = service.Url + "/roomservice/api" });
        OnlineSettings.ResetForTests();
        environment[RoomServerEnvironment.ServerData] = Config(password: "");
        environment[RoomServerEnvironment.RoomToken] = "token-da-sala";
        Worker();
        // The loop starts with the room's server.
        double started = Time.UnscaledTime;
        room.StartGameServer();
        room.Connect("Ana", "uid-ana", password: "");
        room.Connect("Bruno", "uid-bruno", password: "");

        room.StepUntil(() => service.Requests.Count == 1, "the first heartbeat");
        double first = Time.UnscaledTime - started;
        room.StepUntil(() => service.Requests.Count == 2, "the second heartbeat");
        double second = Time.UnscaledTime - started;

        var beat = service.Requests[0];
        Assert.Equal("{\"roomId\":\"sala-1\",\"currentPlayers\":2,\"maxPlayers\":6}", beat.BodyText);
        Assert.Equal("token-da-sala", beat.Header(GameServerVPS.RoomTokenHeader));
        Assert.StartsWith("application/json", beat.Header("Content-Type"));
        // The first heartbeat goes out about five seconds after the start, not at once, which
        // leaves both players time to connect and explains the count of 2 in its body.
        Assert.InRange(first, 4.95, 6.0);
        // Five seconds after the first answer.
        Assert.InRange(second - first, 4.9, 5.6);
        Assert.True(room.Log.Contains("[GameServerVPS] Enviando heartbeat: Room ID: sala-1, Current Players: 2, Max Players: 6"));
        Assert.True(room.Log.Contains("[GameServerVPS] Heartbeat enviado com sucesso json: {\"roomId\":\"sala-1\",\"currentPlayers\":2,\"maxPlayers\":6}"));
        Assert.DoesNotContain(room.Log.Messages, m => m.Contains("token-da-sala", StringComparison.Ordinal));
    }

    [Fact]
    public void AHungHeartbeatTimesOutAfterTenSecondsAndTheLoopGoesOn()
    {
        using var service = ScriptableHttpServer.Start();
        // The answers are used in order: no reply at all, then a 500, then a success. Reaching the
        // third proves that neither kind of failure ends the loop.
        service.OnSequence("POST", "/roomservice/api/rooms/heartbeat", ScriptedAnswer.Hang, ScriptedAnswer.Text(500, ""), ScriptedAnswer.Text(200, "{}"));
        Resources.RegisterAsset(OnlineSettings.ResourceName, () => new OnlineSettings { roomServiceUrl = service.Url + "/roomservice/api" });
        OnlineSettings.ResetForTests();
        environment[RoomServerEnvironment.ServerData] = Config(password: "");
        Worker();
        double started = Time.UnscaledTime;
        room.StartGameServer();

        room.StepUntil(() => room.Log.Contains("[GameServerVPS] Erro ao enviar heartbeat: Request timeout"), "the first heartbeat timed out");
        double timedOut = Time.UnscaledTime - started;
        room.StepUntil(() => room.Log.Contains("[GameServerVPS] Erro ao enviar heartbeat: HTTP/1.1 500 Internal Server Error"), "the second heartbeat's failure");
        room.StepUntil(() => room.Log.Contains("[GameServerVPS] Heartbeat enviado com sucesso json: "), "the third heartbeat");

        // Five seconds before the first heartbeat plus ten seconds of waiting for its answer make
        // 15; the range allows for frame steps.
        Assert.InRange(timedOut, 14.95, 16.0);
        Assert.Equal(3, service.Requests.Count);
    }

    private static Task<HttpResponseMessage> Send(HttpClient http, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "http://127.0.0.1:" + ListenerPortOf(http) + "/manutencao") { Content = Json(body) };
        request.Headers.Add(MaintenanceListener.KeyHeader, ListenerKey);
        return http.SendAsync(request);
    }

    /// <summary>
    /// Reads the port from the listener component in the scene, so a worker must have been built.
    /// The client argument is ignored.
    /// </summary>
    private static int ListenerPortOf(HttpClient _) => EngineObject.FindObjectOfType<GameServerVPS_HttpListener>()!.port;

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The probe is disposed on return,
    /// after the number has been read, which frees the port for the listener.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
