using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Hosting;
using Game.Tests.Support;
using MultiplayerVPS;

namespace Game.Tests.RoomService;

/// <summary>The room-service client against a scriptable HTTP server on 127.0.0.1: the wire, the error mapping, the list and the status.</summary>
public sealed class GameClientVPSTests : IDisposable
{
    private const string Api = "/roomservice/api";

    private readonly GameTestWorld world = new();
    private readonly ScriptableHttpServer server = ScriptableHttpServer.Start();
    private readonly LogCapture log = new();
    private readonly GameClientVPS client;
    private readonly List<object> successes = new();
    private readonly List<ServerResponse> errors = new();

    public GameClientVPSTests()
    {
        UseAddress(server.Url + Api);
        client = new GameObject("GameClientVPS").AddComponent<GameClientVPS>();
    }

    public void Dispose()
    {
        log.Dispose();
        server.Dispose();
        world.Dispose();
    }

    private static void UseAddress(string address)
    {
        Resources.RegisterAsset(OnlineSettings.ResourceName, () => new OnlineSettings { roomServiceUrl = address });
        OnlineSettings.ResetForTests();
    }

    private void Answered(int count = 1) => world.StepUntil(() => successes.Count + errors.Count >= count, "the client's callback");

    private void Create(string password = "") => client.CreateRoom("Comboio", 6, password, r => successes.Add(r), errors.Add);

    [Fact]
    public void EveryRequestGoesOutWithItsExactBodyAndOnlyTheJsonContentType()
    {
        server.On("POST", Api + "/rooms", ScriptedAnswer.Text(200, "{\"roomId\":\"r1\",\"host\":\"127.0.0.1\",\"port\":7801}"));
        server.On("POST", Api + "/rooms/join", ScriptedAnswer.Text(200, "{\"host\":\"127.0.0.1\",\"port\":7801}"));
        server.On("POST", Api + "/rooms/leave", ScriptedAnswer.Text(200, "{\"status\":200,\"message\":\"ok\",\"timestamp\":\"t\"}"));
        server.On("GET", Api + "/rooms/info/sala%201%2Fx", ScriptedAnswer.Text(200, "{\"host\":\"10.0.0.5\",\"port\":7802}"));

        Create();
        client.CreateRoom("Trancada", 2, "abc", r => successes.Add(r), errors.Add);
        client.JoinRoom("r1", "Ana", "segredo", r => successes.Add(r), errors.Add);
        client.LeaveRoom("r1", r => successes.Add(r), errors.Add);
        client.GetRoomConnectionInfo("sala 1/x", r => successes.Add(r), errors.Add);
        Answered(5);

        Assert.Empty(errors);
        var bodies = server.Requests.Where(r => r.Method == "POST").Select(r => r.BodyText).ToList();
        Assert.Contains("{\"roomName\":\"Comboio\",\"roomPassword\":\"\",\"gameName\":\"Vantorra Mervik Zelano\",\"gameVersion\":\"1.0.0\",\"maxPlayers\":6,\"isPublic\":true}", bodies);
        Assert.Contains("{\"roomName\":\"Trancada\",\"roomPassword\":\"abc\",\"gameName\":\"Vantorra Mervik Zelano\",\"gameVersion\":\"1.0.0\",\"maxPlayers\":2,\"isPublic\":false}", bodies);
        Assert.Contains("{\"roomId\":\"r1\",\"playerName\":\"Ana\",\"roomPassword\":\"segredo\",\"gameVersion\":\"1.0.0\"}", bodies);
        Assert.Contains("{\"roomId\":\"r1\"}", bodies);
        Assert.All(server.Requests, r => Assert.StartsWith("application/json", r.Header("Content-Type")));
        Assert.Equal(("10.0.0.5", 7802), successes.OfType<RoomConnectionInfo>().Select(i => (i.host, i.port)).Single());
        Assert.Equal("r1", successes.OfType<CreateRoomResponse>().First().roomId);
        Assert.DoesNotContain(log.Messages, m => m.Contains("segredo", StringComparison.Ordinal) || m.Contains("abc\"", StringComparison.Ordinal));
    }

    // Columns: the status and body the service answers, then the status and message the error callback receives.
    [Theory]
    [InlineData(409, "{\"status\":409,\"message\":\"A sala está cheia.\",\"timestamp\":\"2026-01-01T00:00:00Z\"}", 409, "A sala está cheia.")]
    [InlineData(403, "{\"status\":403,\"message\":\"Senha da sala incorreta.\",\"timestamp\":\"t\"}", 403, "Senha da sala incorreta.")]
    [InlineData(500, "", 500, "Server error: HTTP/1.1 500 Internal Server Error")]
    [InlineData(502, "<html>gateway</html>", 500, "Server error: HTTP/1.1 502 Bad Gateway")]
    [InlineData(400, "{\"status\":400,\"code\":\"BadRequest\",\"detail\":\"x\"}", 500, "Server error: HTTP/1.1 400 Bad Request")]
    [InlineData(200, "não é json", 400, "Invalid response format")]
    [InlineData(200, "[1,2]", 400, "Invalid response format")]
    [InlineData(200, "", 400, "Invalid response format")]
    public void AFailureReachesTheErrorCallbackAsAServerResponse(int status, string body, int expectedStatus, string expectedMessage)
    {
        server.On("POST", Api + "/rooms", ScriptedAnswer.Text(status, body));

        Create();
        Answered();

        Assert.Empty(successes);
        var error = Assert.Single(errors);
        Assert.Equal((expectedStatus, expectedMessage), (error.status, error.message));
        Assert.NotEmpty(error.timestamp);
    }

    [Fact]
    public void ServiceUnreachableIsAServerError()
    {
        UseAddress("http://127.0.0.1:1" + Api);

        Create();
        Answered();

        Assert.Equal(500, errors.Single().status);
        Assert.StartsWith(GameClientVPS.ServerErrorPrefix, errors.Single().message);
        Assert.True(errors.Single().message.Length > GameClientVPS.ServerErrorPrefix.Length);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void SilencePastTenSecondsOfUnscaledTimeIsATimeOutEvenWhilePaused(float timeScale)
    {
        server.On("POST", Api + "/rooms", ScriptedAnswer.Hang);
        Time.TimeScale = timeScale;

        Create();
        world.World.StepSeconds(9.8f);
        Assert.Empty(errors);
        world.World.StepSeconds(0.5f);

        var error = Assert.Single(errors);
        Assert.Equal((408, "Request timed out"), (error.status, error.message));
        Assert.Empty(successes);
    }

    [Fact]
    public void AThrowingSuccessCallbackIsLoggedAndNeverReachesTheErrorCallback()
    {
        server.On("POST", Api + "/rooms", ScriptedAnswer.Text(200, "{\"roomId\":\"r1\",\"host\":\"127.0.0.1\",\"port\":7801}"));
        bool called = false;

        client.CreateRoom("Comboio", 4, "", _ =>
        {
            called = true;
            throw new InvalidOperationException("the screen broke");
        }, errors.Add);
        world.StepUntil(() => called, "the success callback");
        world.World.StepFrames(3);

        Assert.Empty(errors);
        Assert.True(log.Contains("[GameClientVPS] A CreateRoomResponse callback failed: InvalidOperationException: the screen broke"));
    }

    [Fact]
    public void TheListGoesOutPercentEncodedAfterHalfASecondAndArrivesAsItsRooms()
    {
        server.On("GET", Api + "/rooms/list/Vantorra%20Mervik%20Zelano", ScriptedAnswer.Text(200,
            "[{\"id\":\"a\",\"roomName\":\"Comboio\",\"currentPlayers\":1,\"maxPlayers\":4,\"isPublic\":true},{\"id\":\"b\",\"roomName\":\"Trancada\",\"currentPlayers\":3,\"maxPlayers\":8,\"isPublic\":false}]"));
        List<RoomInfo>? rooms = null;

        client.GetRoomList(r => rooms = r);
        world.World.StepSeconds(0.4f);
        Assert.Empty(server.Requests);
        world.StepUntil(() => rooms is not null, "the list");

        Assert.Equal("/roomservice/api/rooms/list/Vantorra%20Mervik%20Zelano", server.Requests.Single().Path);
        Assert.Equal(new[] { ("a", "Comboio", 1, 4, true), ("b", "Trancada", 3, 8, false) },
            rooms!.Select(r => (r.id, r.roomName, r.currentPlayers, r.maxPlayers, r.isPublic)));
        Assert.True(log.Contains("[Get Room List] Lista de salas obtida com sucesso no cliente. Total de salas: 2"));
    }

    // Columns: what the list request meets, and the error line logged (none for an empty array); the list is empty each time.
    [Theory]
    [InlineData("[]", 200, false, "")]
    [InlineData("", 500, false, "[Get Room List] Erro ao obter lista de salas -> server error: HTTP/1.1 500 Internal Server Error")]
    [InlineData("{\"rooms\":[]}", 200, false, "[Get Room List] Falha ao desserializar a lista de salas no cliente")]
    [InlineData("não é json", 200, false, "[Get Room List] Falha ao desserializar a lista de salas no cliente")]
    [InlineData("", 0, true, "[Get Room List] O tempo de requisição expirou no cliente")]
    public void TheListNeverFailsOutwardItDeliversAnEmptyList(string body, int status, bool hangs, string error)
    {
        server.On("GET", Api + "/rooms/list/Vantorra%20Mervik%20Zelano", hangs ? ScriptedAnswer.Hang : ScriptedAnswer.Text(status, body));
        List<RoomInfo>? rooms = null;

        client.GetRoomList(r => rooms = r);
        if (hangs) world.World.StepSeconds(11f);
        world.StepUntil(() => rooms is not null, "the list");

        Assert.Empty(rooms!);
        if (error.Length == 0) Assert.True(log.Contains("Total de salas: 0"));
        else Assert.Contains(log.Entries, e => e.Message == error && e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheStatusArrivesAsItStandsAndItsFailuresCarryNoTimestamp()
    {
        server.OnSequence("GET", Api + "/rooms/status/r%201", ScriptedAnswer.Text(200, "\"RUNNING\""), ScriptedAnswer.Text(503, "{\"status\":503,\"message\":\"x\"}"));
        var statuses = new List<ServerStatusResponse>();

        client.GetServerStatus("r 1", statuses.Add, errors.Add);
        world.StepUntil(() => statuses.Count == 1, "the first status");
        client.GetServerStatus("r 1", statuses.Add, errors.Add);
        world.StepUntil(() => errors.Count == 1, "the second status");

        Assert.Equal("\"RUNNING\"", statuses.Single().status);
        Assert.Equal((500, "Server error: HTTP/1.1 503 Service Unavailable", ""), (errors[0].status, errors[0].message, errors[0].timestamp));
    }

    [Fact]
    public void AnAddressThisBuildRefusesSendsNothing()
    {
#if DEBUG
        UseAddress("ftp://example.com" + Api);
#else
        UseAddress("http://example.com" + Api);
#endif
        List<RoomInfo>? rooms = null;

        Create();
        client.GetRoomList(r => rooms = r);
        Answered();
        world.StepUntil(() => rooms is not null, "the list");

        Assert.Equal(500, errors.Single().status);
        Assert.StartsWith(GameClientVPS.ServerErrorPrefix, errors.Single().message);
        Assert.Empty(rooms!);
        Assert.Empty(server.Requests);
    }
}
