/*
 * Drives the room service the way a player, a room's server and an operator would, and checks
 * status codes, bodies, the log and what the deployer was asked to do. A Rig holds one running
 * service, its FakeServerDeployer and its database. A test creates a room, takes the id from the
 * answer, and reads the room's token, listener port and listener key from the environment handed
 * to the deployer. Later heartbeats and notices depend on those values, so a create comes first. A
 * room is STARTING until a heartbeat with its own token makes it RUNNING, and a test moves time by
 * advancing the service's clock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Cloud.Deploy;
using Cloud.RoomService;
using Cloud.Tests.Support;

namespace Cloud.Tests;

/// <summary>The room service's routes over real HTTP, on a fake deployer, on SQLite and PostgreSQL.</summary>
public sealed class RoomServiceTests
{
    /// <summary>
    /// Rig.Send puts this before each path, and the URL given to a room's server must end with it.
    /// </summary>
    private const string Api = "/roomservice/api";
    /// <summary>
    /// The spaces matter: the name has to be escaped when it becomes part of a list URL.
    /// </summary>
    private const string Game = "Vantorra Mervik Zelano";

    /// <summary>
    /// PostgreSQL is added only when a connection string is set or under CI. The Support prefix is
    /// needed because this property hides the class of the same name.
    /// </summary>
    public static TheoryData<string> Backends => Support.Backends.All;

    private sealed class Rig : IAsyncDisposable
    {
        /// <summary>
        /// Disposing this drops the service's PostgreSQL schema; for SQLite it does nothing.
        /// </summary>
        private readonly IDisposable database;

        private Rig(RunningService cloud, FakeServerDeployer deployer, IDisposable database)
        {
            Cloud = cloud;
            Deployer = deployer;
            this.database = database;
        }

        public RunningService Cloud { get; }

        public FakeServerDeployer Deployer { get; }

        /// <summary>
        /// The database comes first because the service's options need its connection string. For
        /// SQLite that string is null and the service uses its own file.
        /// </summary>
        public static async Task<Rig> StartAsync(string backend, int maxServers = 8)
        {
            var (postgres, cleanUp) = Support.Backends.ForService(backend);
            var deployer = new FakeServerDeployer { MaxServers = maxServers };
            var cloud = await RunningService.StartAsync(o => o with { Postgres = postgres }, deployer);
            return new Rig(cloud, deployer, cleanUp);
        }

        /// <summary>
        /// Error statuses are returned and not thrown, so a test can look at a refusal like any
        /// other answer.
        /// </summary>
        public async Task<(int Status, string Text)> Send(HttpMethod method, string path, object? body = null, params (string, string)[] headers)
        {
            using var request = new HttpRequestMessage(method, Api + path);
            // A string is sent as it stands, which lets a test post broken JSON or a bare null.
            // Other objects are serialized, and a null body sends no content.
            if (body is string raw) request.Content = new StringContent(raw, Encoding.UTF8, "application/json");
            else if (body is not null) request.Content = JsonContent.Create(body);
            foreach (var (name, value) in headers) request.Headers.Add(name, value);
            using var answer = await Cloud.Http.SendAsync(request);
            return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
        }

        /// <summary>
        /// Stops the test with the answer's text when the room is not created, so callers can rely
        /// on the roomId.
        /// </summary>
        public async Task<JsonElement> Create(string name = "Comboio", string password = "", int maxPlayers = 4)
        {
            var (status, text) = await Send(HttpMethod.Post, "/rooms", Request(name, password, maxPlayers));
            Assert.True(status == 200, text);
            // The clone does not depend on the parsed document and can outlive it.
            return JsonDocument.Parse(text).RootElement.Clone();
        }

        /// <summary>The variables the room's server was started with.</summary>
        public IReadOnlyDictionary<string, string> EnvironmentOf(int index = 0) => Deployer.Requests[index].Environment;

        /// <summary>
        /// A null token leaves the header out, which is a different case from a wrong token. The
        /// body says maxPlayers 4 whatever limit the room was created with.
        /// </summary>
        public Task<(int Status, string Text)> Heartbeat(string roomId, string? token, int players) =>
            Send(HttpMethod.Post, "/rooms/heartbeat", new { roomId, currentPlayers = players, maxPlayers = 4 },
                token is null ? [] : [(RoomServiceEndpoints.RoomTokenHeader, token)]);

        public async ValueTask DisposeAsync()
        {
            // The service has to end before the handle is disposed, since the handle drops the
            // schema that the service works on.
            await Cloud.DisposeAsync();
            database.Dispose();
        }
    }

    /// <summary>
    /// A room is public exactly when its password is empty: "segredo" gives isPublic false.
    /// </summary>
    private static object Request(string name, string password = "", int maxPlayers = 4, string game = Game, string version = "1.0.0") =>
        new { roomName = name, roomPassword = password, gameName = game, gameVersion = version, maxPlayers, isPublic = password.Length == 0 };

    /// <summary>
    /// GetProperty throws when a field is missing, so reading a body this way also proves that it
    /// has the record's shape. Successful leaves answer with the same shape and are read here as
    /// well.
    /// </summary>
    private static (int Status, string Message, string Timestamp) Refusal(string text)
    {
        var body = JsonDocument.Parse(text).RootElement;
        return (body.GetProperty("status").GetInt32(), body.GetProperty("message").GetString()!, body.GetProperty("timestamp").GetString()!);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task ARoomIsCreatedWithItsServerListedWaitedForAndJoined(string backend)
    {
        await using var rig = await Rig.StartAsync(backend);

        // The password and the limit of 6 differ from the defaults, so the checks below show that
        // the requested values arrived.
        var created = await rig.Create("Comboio", password: "segredo", maxPlayers: 6);
        string id = created.GetProperty("roomId").GetString()!;
        var server = rig.Deployer.Started.Single();
        var environment = rig.EnvironmentOf();
        var config = JsonDocument.Parse(environment["SERVER_DATA"]).RootElement;

        Assert.Equal(("127.0.0.1", server.GamePort), (created.GetProperty("host").GetString(), created.GetProperty("port").GetInt32()));
        Assert.Equal(RoomCoordinator.DeploymentKind, server.Kind);
        // Names are compared in order, so adding, renaming or moving a field in SERVER_DATA fails
        // here.
        Assert.Equal(new[] { "roomId", "workerHost", "port", "roomName", "maxPlayers", "roomPassword" }, config.EnumerateObject().Select(p => p.Name));
        Assert.Equal((id, "Comboio", 6, "segredo", server.GamePort),
            (config.GetProperty("roomId").GetString(), config.GetProperty("roomName").GetString(), config.GetProperty("maxPlayers").GetInt32(),
                config.GetProperty("roomPassword").GetString(), config.GetProperty("port").GetInt32()));
        Assert.Equal(rig.Cloud.Service.Url + Api, environment[RoomCoordinator.ServiceUrlVariable]);
        Assert.Equal("127.0.0.1", environment[RoomCoordinator.ListenerHostVariable]);
        Assert.True(environment[RoomCoordinator.ListenerKeyVariable].Length >= 32);

        // The body is a JSON string, so the quotes belong to the expected text.
        Assert.Equal((200, "\"STARTING\""), await rig.Send(HttpMethod.Get, "/rooms/status/" + id));
        var (listStatus, list) = await rig.Send(HttpMethod.Get, "/rooms/list/Vantorra%20Mervik%20Zelano");
        Assert.Equal(200, listStatus);
        // Comparing the whole text fixes field names and order, and shows that the list gives away
        // neither password nor address. The player count stays 0 until a heartbeat reports one.
        Assert.Equal($"[{{\"id\":\"{id}\",\"roomName\":\"Comboio\",\"currentPlayers\":0,\"maxPlayers\":6,\"isPublic\":false}}]", list);
        Assert.Equal((200, "[]"), await rig.Send(HttpMethod.Get, "/rooms/list/Outro%20Jogo"));

        // This first heartbeat with the room's token moves it to RUNNING and brings its player
        // count into the list.
        Assert.Equal(200, (await rig.Heartbeat(id, environment[RoomCoordinator.RoomTokenVariable], 1)).Status);
        Assert.Equal((200, "\"RUNNING\""), await rig.Send(HttpMethod.Get, "/rooms/status/" + id));
        Assert.Contains("\"currentPlayers\":1", (await rig.Send(HttpMethod.Get, "/rooms/list/" + Uri.EscapeDataString(Game))).Text);

        var (wrongStatus, wrong) = await rig.Send(HttpMethod.Post, "/rooms/join", new { roomId = id, playerName = "Bruno", roomPassword = "errado", gameVersion = "1.0.0" });
        // 403 is expected twice, once as the HTTP status and once inside the body, because the two
        // must agree.
        Assert.Equal((403, 403, RoomTexts.WrongPassword), (wrongStatus, Refusal(wrong).Status, Refusal(wrong).Message));
        var (joinStatus, joined) = await rig.Send(HttpMethod.Post, "/rooms/join", new { roomId = id, playerName = "Bruno", roomPassword = "segredo", gameVersion = "1.0.0" });
        Assert.Equal(200, joinStatus);
        Assert.Equal($"{{\"host\":\"127.0.0.1\",\"port\":{server.GamePort}}}", joined);
        Assert.Equal((200, $"{{\"host\":\"127.0.0.1\",\"port\":{server.GamePort}}}"), await rig.Send(HttpMethod.Get, "/rooms/info/" + id));
        var (leaveStatus, left) = await rig.Send(HttpMethod.Post, "/rooms/leave", new { roomId = id });
        Assert.Equal((200, 200), (leaveStatus, Refusal(left).Status));
        // Checked last so that the log covers the create, the heartbeat, both joins and the leave.
        Assert.DoesNotContain(rig.Cloud.Log, line => line.Contains("segredo", StringComparison.Ordinal) || line.Contains(environment[RoomCoordinator.RoomTokenVariable], StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task UnknownRoomsAreNotFoundOnEveryRoute(string backend)
    {
        await using var rig = await Rig.StartAsync(backend);

        // The heartbeat's token belongs to no room, yet 404 is expected and not 401: an unknown id
        // is reported ahead of a bad token.
        var answers = new[]
        {
            await rig.Send(HttpMethod.Get, "/rooms/status/nada"),
            await rig.Send(HttpMethod.Get, "/rooms/info/nada"),
            await rig.Send(HttpMethod.Post, "/rooms/join", new { roomId = "nada", playerName = "A", roomPassword = "", gameVersion = "1.0.0" }),
            await rig.Send(HttpMethod.Post, "/rooms/leave", new { roomId = "nada" }),
            await rig.Heartbeat("nada", "qualquer", 1),
        };

        Assert.All(answers, a => Assert.Equal((404, 404, RoomTexts.RoomNotFound), (a.Status, Refusal(a.Text).Status, Refusal(a.Text).Message)));
        Assert.All(answers, a => Assert.True(DateTimeOffset.TryParse(Refusal(a.Text).Timestamp, out _)));
    }

    // Columns: the room name, players, game name and version asked for; the status and message answered.
    [Theory]
    [InlineData("Co", 4, Game, "1.0.0", 400, RoomTexts.NameLength)]
    [InlineData("   Co   ", 4, Game, "1.0.0", 400, RoomTexts.NameLength)]
    [InlineData("a65aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", 4, Game, "1.0.0", 400, RoomTexts.NameLength)]
    [InlineData("Com\nboio", 4, Game, "1.0.0", 400, RoomTexts.NameCharacters)]
    [InlineData("Comboio", 1, Game, "1.0.0", 400, RoomTexts.PlayerBounds)]
    [InlineData("Comboio", 11, Game, "1.0.0", 400, RoomTexts.PlayerBounds)]
    [InlineData("Comboio", 4, "Outro Jogo", "1.0.0", 400, RoomTexts.UnknownGame)]
    [InlineData("Comboio", 4, Game, "0.9.0", 400, RoomTexts.UnknownVersion)]
    [InlineData("Comboio", 4, Game, "", 400, RoomTexts.UnknownVersion)]
    public async Task ACreateOutsideTheRulesIsRefusedAndDeploysNothing(string name, int players, string game, string version, int status, string message)
    {
        await using var rig = await Rig.StartAsync(Support.Backends.Sqlite);

        // "   Co   " has eight characters as sent but is refused for its length just like "Co", so
        // surrounding spaces do not count.
        var (answered, text) = await rig.Send(HttpMethod.Post, "/rooms", Request(name, maxPlayers: players, game: game, version: version));

        Assert.Equal((status, status, message), (answered, Refusal(text).Status, Refusal(text).Message));
        // The fake records a deploy before refusing it, so an empty list means the deployer was
        // not even asked.
        Assert.Empty(rig.Deployer.Requests);
        Assert.Equal("[]", (await rig.Send(HttpMethod.Get, "/rooms/list/" + Uri.EscapeDataString(Game))).Text);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task ATakenNameAFullRoomAndAnUnreadableBodyAreRefusedWithTheirRecords(string backend)
    {
        await using var rig = await Rig.StartAsync(backend);
        var created = await rig.Create("Comboio", maxPlayers: 2);
        string id = created.GetProperty("roomId").GetString()!;

        // Differs from the existing name only in case, so names are compared without regard to it.
        var taken = await rig.Send(HttpMethod.Post, "/rooms", Request("COMBOIO"));
        // Two reported players fill the room created for 2, although the heartbeat's body says 4:
        // the limit set at creation decides.
        await rig.Heartbeat(id, rig.EnvironmentOf()[RoomCoordinator.RoomTokenVariable], 2);
        var full = await rig.Send(HttpMethod.Post, "/rooms/join", new { roomId = id, playerName = "Carla", roomPassword = "", gameVersion = "1.0.0" });
        // The room is full at this point, but the answer is about the version, so the version is
        // judged before the free places.
        var otherVersion = await rig.Send(HttpMethod.Post, "/rooms/join", new { roomId = id, playerName = "Carla", roomPassword = "", gameVersion = "0.9.0" });
        var garbage = await rig.Send(HttpMethod.Post, "/rooms", "{não é json");
        // Valid JSON that holds no object; it is refused in the same way as text that does not
        // parse.
        var empty = await rig.Send(HttpMethod.Post, "/rooms/join", "null");

        Assert.Equal((409, RoomTexts.NameTaken), (taken.Status, Refusal(taken.Text).Message));
        Assert.Equal((409, RoomTexts.RoomFull), (full.Status, Refusal(full.Text).Message));
        Assert.Equal((400, RoomTexts.VersionDiffers), (otherVersion.Status, Refusal(otherVersion.Text).Message));
        Assert.Equal((400, RoomTexts.BadBody), (garbage.Status, Refusal(garbage.Text).Message));
        Assert.Equal((400, RoomTexts.BadBody), (empty.Status, Refusal(empty.Text).Message));
        // Only the first create reached the deployer, as refused deploys would be recorded too.
        Assert.Single(rig.Deployer.Requests);
    }

    [Fact]
    public async Task NoFreeServerIs503AndAFailedStartIs500AndNeitherKeepsTheName()
    {
        // With a cap of 0 the fake refuses the deploy, which the service answers with 503.
        await using var capped = await Rig.StartAsync(Support.Backends.Sqlite, maxServers: 0);
        var refused = await capped.Send(HttpMethod.Post, "/rooms", Request("Comboio"));
        // Same service and same name, now with room for one server: the 200 below proves that the
        // refused attempt gave the name back.
        capped.Deployer.MaxServers = 1;
        var after = await capped.Send(HttpMethod.Post, "/rooms", Request("Comboio"));

        await using var failing = await Rig.StartAsync(Support.Backends.Sqlite);
        // Here the deploy is allowed but fails to start, which is the 500 case and separate from
        // having no free server.
        failing.Deployer.FailWith = "no game build";
        var failed = await failing.Send(HttpMethod.Post, "/rooms", Request("Comboio"));

        Assert.Equal((503, RoomTexts.NoServerFree), (refused.Status, Refusal(refused.Text).Message));
        Assert.Equal(200, after.Status);
        Assert.Equal((500, RoomTexts.ServerNotStarted), (failed.Status, Refusal(failed.Text).Message));
        Assert.Equal("[]", (await failing.Send(HttpMethod.Get, "/rooms/list/" + Uri.EscapeDataString(Game))).Text);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task AHeartbeatWithoutTheRoomsOwnTokenIsRefusedAndChangesNothing(string backend)
    {
        await using var rig = await Rig.StartAsync(backend);
        string first = (await rig.Create("Primeira")).GetProperty("roomId").GetString()!;
        await rig.Create("Segunda");
        // A real token, but that of the second room, so it must match the room named in the body
        // and not merely exist.
        string othersToken = rig.EnvironmentOf(1)[RoomCoordinator.RoomTokenVariable];

        var none = await rig.Heartbeat(first, null, 3);
        var forged = await rig.Heartbeat(first, othersToken, 3);

        Assert.Equal((401, RoomTexts.BadRoomToken), (none.Status, Refusal(none.Text).Message));
        Assert.Equal((401, RoomTexts.BadRoomToken), (forged.Status, Refusal(forged.Text).Message));
        // Both refused heartbeats claimed 3 players. A room still STARTING with 0 players shows
        // that neither was recorded.
        Assert.Equal("\"STARTING\"", (await rig.Send(HttpMethod.Get, "/rooms/status/" + first)).Text);
        Assert.Contains("\"roomName\":\"Primeira\",\"currentPlayers\":0", (await rig.Send(HttpMethod.Get, "/rooms/list/" + Uri.EscapeDataString(Game))).Text);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task SilentDeadEmptyAndExitedRoomsLeaveTheListAndTheirServersAreStopped(string backend)
    {
        await using var rig = await Rig.StartAsync(backend);
        var ids = new List<string>();
        // The order gives each room its index below: 0 falls silent, 1 vanishes, 2 stays empty, 3
        // exits, 4 lives on. The same index fits Requests and Started because all five deploys
        // succeed, one after another, under the cap of 8.
        foreach (var name in new[] { "Silenciosa", "Morta", "Vazia", "Encerrada", "Viva" }) ids.Add((await rig.Create(name)).GetProperty("roomId").GetString()!);
        string Token(int i) => rig.EnvironmentOf(i)[RoomCoordinator.RoomTokenVariable];
        string Deployment(int i) => rig.Deployer.Started[i].Id;
        // Each room reports once, so all five are known to have started before they part ways;
        // only index 2 reports no players.
        for (int i = 0; i < ids.Count; i++) await rig.Heartbeat(ids[i], Token(i), i == 2 ? 0 : 1);

        // Vanish raises no event, so the service must notice the loss by itself, whereas Exit
        // tells it at once along with the exit code.
        rig.Deployer.Vanish(Deployment(1));
        rig.Deployer.Exit(Deployment(3), exitCode: 4);
        // The loop runs for 0, 5, up to 90, which is 19 steps of 5 seconds, or 95 in all. Rooms 2
        // and 4 report in each step and are not silent for longer than 5 seconds; room 0 is silent
        // for the full 95.
        for (int second = 0; second < 95; second += 5)
        {
            rig.Cloud.Clock.Advance(TimeSpan.FromSeconds(5));
            await rig.Heartbeat(ids[2], Token(2), 0);
            await rig.Heartbeat(ids[4], Token(4), 1);
            // The manual clock does the waiting, so sweeps are called directly: one at 5 seconds
            // and one after the loop, at 95.
            if (second == 0) await rig.Cloud.Service.Reaper.SweepAsync();
        }
        await rig.Cloud.Service.Reaper.SweepAsync();

        var listed = (await rig.Send(HttpMethod.Get, "/rooms/list/" + Uri.EscapeDataString(Game))).Text;
        Assert.Equal(new[] { "Viva" }, JsonDocument.Parse(listed).RootElement.EnumerateArray().Select(r => r.GetProperty("roomName").GetString()));
        // Only the silent and the empty room are looked up here. The fake lists a server as
        // stopped only if it was still running, which the vanished and exited ones were not.
        Assert.Contains(Deployment(0), rig.Deployer.Stopped);
        Assert.Contains(Deployment(2), rig.Deployer.Stopped);
        Assert.True(rig.Deployer.IsRunning(Deployment(4)));
        Assert.Contains(rig.Cloud.Log, l => l.Contains($"Room {ids[3]} ended: its server process exited with code 4", StringComparison.Ordinal));
        Assert.Equal(404, (await rig.Send(HttpMethod.Get, "/rooms/status/" + ids[1])).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task AnOperatorsNoticeReachesTheRoomsListenerWithItsKeyAndAStopEndsTheRoom(string backend)
    {
        await using var rig = await Rig.StartAsync(backend);
        string id = (await rig.Create("Comboio")).GetProperty("roomId").GetString()!;
        var environment = rig.EnvironmentOf();
        string operatorKey = rig.Cloud.Service.Keys.OperatorKey;
        (string, string) Operator = (RoomServiceEndpoints.OperatorKeyHeader, operatorKey);

        // Must come before the listener starts: nothing answers on the room's port yet, which is
        // what yields 502.
        var unreachable = await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/maintenance", new { message = "manutenção", seconds = 10 }, Operator);
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{environment[RoomCoordinator.ListenerPortVariable]}/");
        listener.Start();
        // Started ahead of the requests because the service waits for the listener's reply while
        // it handles the notice. It takes a single request, so a refused notice that got through
        // would be the one captured, with the message "x".
        var received = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            string body = await new StreamReader(context.Request.InputStream).ReadToEndAsync();
            var seen = (context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.Headers[RoomCoordinator.ListenerKeyHeader], body);
            context.Response.StatusCode = 200;
            context.Response.Close();
            return seen;
        });
        var noKey = await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/maintenance", new { message = "x", seconds = 10 });
        var wrongKey = await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/maintenance", new { message = "x", seconds = 10 }, (RoomServiceEndpoints.OperatorKeyHeader, "errada"));
        // A day has 24 × 3600 = 86400 seconds, so this is one second longer. The key is right, and
        // only the duration can be refused.
        var tooLong = await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/maintenance", new { message = "x", seconds = 86401 }, Operator);
        var sent = await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/maintenance", new { message = "manutenção", seconds = 10 }, Operator);
        // The limit turns a notice that does not arrive into a failure instead of a test that
        // hangs.
        var seen = await received.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal((502, RoomTexts.ListenerUnreachable), (unreachable.Status, Refusal(unreachable.Text).Message));
        Assert.Equal((401, 401), (noKey.Status, wrongKey.Status));
        Assert.Equal((400, RoomTexts.BadNotice), (tooLong.Status, Refusal(tooLong.Text).Message));
        Assert.Equal(200, sent.Status);
        // The header is read through an indexer, which gives its tuple element no name, hence
        // Item3.
        Assert.Equal(("POST", "/manutencao", environment[RoomCoordinator.ListenerKeyVariable]), (seen.HttpMethod, seen.AbsolutePath, seen.Item3));
        var notice = JsonDocument.Parse(seen.body).RootElement;
        Assert.Equal(("manutenção", 10), (notice.GetProperty("message").GetString(), notice.GetProperty("seconds").GetInt32()));

        // A stop without the key must leave the room alone, or the next stop would find nothing
        // and answer 404.
        Assert.Equal(401, (await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/stop")).Status);
        Assert.Equal(200, (await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/stop", null, Operator)).Status);
        // Single on both sides shows that one stop was issued, and for this room's server.
        Assert.Equal(rig.Deployer.Started.Single().Id, rig.Deployer.Stopped.Single());
        Assert.Equal(404, (await rig.Send(HttpMethod.Get, "/rooms/status/" + id)).Status);
        // Stopping is not repeatable: once the room has ended, its id is unknown, even to the
        // operator.
        Assert.Equal(404, (await rig.Send(HttpMethod.Post, $"/admin/rooms/{id}/stop", null, Operator)).Status);
        // Read at the end so that the log includes the failed and delivered notices as well as the
        // stops.
        Assert.DoesNotContain(rig.Cloud.Log, l => l.Contains(operatorKey, StringComparison.Ordinal) || l.Contains(environment[RoomCoordinator.ListenerKeyVariable], StringComparison.Ordinal));
    }
}
