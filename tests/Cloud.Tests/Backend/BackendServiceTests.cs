/*
 * Runs the whole service and talks to its backend routes over HTTP, playing the client, the game
 * server and the operator in turn, each with its own key. The nested Backend class starts the
 * service with a fake deployer, whose Requests, Started and Stopped show what the service asked of
 * it. PostgresSchema gives PostgreSQL runs a schema of their own. The usual path is deploy,
 * register with the returned id, update, remove, delete the deployment. Timeouts are reached by
 * advancing the service's clock and then calling the reaper's SweepAsync by hand.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Cloud.Backend;
using Cloud.Tests.Support;

namespace Cloud.Tests.Backend;

/// <summary>The backend's routes over HTTP, with a fake deployer standing for the servers' processes.</summary>
public sealed class BackendServiceTests
{
    /// <summary>
    /// Inside this class the bare name Backends means this property, so the support class is
    /// written out as Support.Backends.
    /// </summary>
    public static TheoryData<string> Backends => Support.Backends.All;

    private const string Prefix = "/backend_vantorra";

    /// <summary>
    /// The default deploy. Tests compare its values with the environment given to the server, and
    /// search the log and the database for its password.
    /// </summary>
    private const string DeployBody =
        "{\"server_name\":\"Comboio Sul\",\"server_password\":\"segredo-123\",\"server_version\":\"1.0.0\",\"tags\":[\"br\",\"sul\"],\"client_ip\":\"\",\"max_players\":6}";

    /// <summary>
    /// Metadata travels as a string that itself holds JSON, so it is escaped once more inside a
    /// request body and comes back as the same text.
    /// </summary>
    private const string Metadata = "{\"max_players\":6,\"current_players\":0,\"has_password\":true}";

    /// <summary>
    /// One running service together with the fake deployer and, for PostgreSQL, the schema it uses.
    /// StartAsync is the way in, since a constructor cannot await the start, and disposing this
    /// object disposes all three.
    /// </summary>
    private sealed class Backend : IAsyncDisposable
    {
        private readonly PostgresSchema? schema;

        private Backend(RunningService cloud, FakeServerDeployer deployer, PostgresSchema? schema)
        {
            Cloud = cloud;
            Deployer = deployer;
            this.schema = schema;
        }

        public RunningService Cloud { get; }

        public FakeServerDeployer Deployer { get; }

        public ServiceKeys Keys => Cloud.Service.Keys;

        /// <summary>
        /// The schema is created first because its connection string goes into the options the
        /// service starts with. For other stores the schema and the string are null. maxServers is
        /// the fake deployer's cap, 8 unless a test wants to reach it.
        /// </summary>
        public static async Task<Backend> StartAsync(string store, int maxServers = 8)
        {
            var deployer = new FakeServerDeployer { MaxServers = maxServers };
            var schema = PostgresSchema.For(store);
            var cloud = await RunningService.StartAsync(options => options with { Postgres = schema?.ConnectionString }, deployer);
            return new Backend(cloud, deployer, schema);
        }

        /// <summary>
        /// Returns the status and the text instead of throwing on a failure code, since many tests
        /// look for refusals. The path is relative to Prefix, and without a header the request
        /// carries no key.
        /// </summary>
        public async Task<(int Status, string Body)> SendAsync(HttpMethod method, string path, (string Name, string Value)? header = null, string? body = null)
        {
            using var request = new HttpRequestMessage(method, Prefix + path);
            // Added without validation so that empty or oddly formed keys are sent as they stand,
            // and the service rather than HttpClient judges them.
            if (header is { } h) request.Headers.TryAddWithoutValidation(h.Name, h.Value);
            if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            using var answer = await Cloud.Http.SendAsync(request);
            return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
        }

        /// <summary>
        /// Each role's key travels in a header of its own, so this and the next two properties pair
        /// the header's name with the key, ready for SendAsync.
        /// </summary>
        public (string, string) ClientKey => ("X-Secret-Key", Keys.ClientKey);

        public (string, string) ServerKey => ("X-Server-Secret", Keys.ServerKey);

        public (string, string) OperatorKey => ("X-Operator-Key", Keys.OperatorKey);

        /// <summary>
        /// Deploys as the client and returns the room's id. It asserts 200, so tests that expect a
        /// refusal call SendAsync instead.
        /// </summary>
        public async Task<string> DeployAsync(string body = DeployBody)
        {
            var (status, answer) = await SendAsync(HttpMethod.Post, "/edgegap/deploy", ClientKey, body);
            Assert.Equal(200, status);
            return JsonDocument.Parse(answer).RootElement.GetProperty("server_id").GetString()!;
        }

        /// <summary>
        /// Plays the game server's registration call. The port need not be the one the deployer
        /// assigned: several rooms may register with the default 40000, as the reaping test does.
        /// </summary>
        public Task<(int Status, string Body)> RegisterAsync(string id, int port = 40000, string metadata = Metadata) =>
            SendAsync(HttpMethod.Post, "/server/register", ServerKey, JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["server_id"] = id, ["server_name"] = "Comboio Sul", ["address"] = "127.0.0.1", ["port"] = port,
                ["metadata"] = metadata, ["version"] = "1.0.0", ["tags"] = new[] { "br", "sul" },
            }));

        public async Task<JsonElement> RoomAsync(string id)
        {
            // No key is sent: a room can be read by whoever knows its id, while the list below
            // needs the client key. The id is escaped because it becomes part of the path.
            var (status, body) = await SendAsync(HttpMethod.Get, "/server/get_server/" + Uri.EscapeDataString(id));
            Assert.Equal(200, status);
            return JsonDocument.Parse(body).RootElement.Clone();
        }

        public async Task<JsonElement> ListAsync()
        {
            var (status, body) = await SendAsync(HttpMethod.Get, "/server/all_servers", ClientKey);
            Assert.Equal(200, status);
            // Clone detaches the element from its JsonDocument, so it stays usable on its own
            // after this method returns.
            return JsonDocument.Parse(body).RootElement.Clone();
        }

        public async ValueTask DisposeAsync()
        {
            // The service goes first because it still uses the deployer and the database. The
            // schema goes last, when nothing reads from it any more.
            await Cloud.DisposeAsync();
            await Deployer.DisposeAsync();
            schema?.Dispose();
        }
    }

    /// <summary>A schema of its own on the CI's PostgreSQL, so runs never see each other's rows; dropped when disposed.</summary>
    private sealed class PostgresSchema : IDisposable
    {
        /// <summary>
        /// The connection string without a search path, used to create and drop the schema, as
        /// opposed to ConnectionString, which works inside it.
        /// </summary>
        private readonly string admin;
        /// <summary>
        /// A letter prefix and 32 hexadecimal digits make 34 characters, valid as an unquoted
        /// identifier and below PostgreSQL's limit of 63 bytes. That is why the name can be put
        /// into the SQL text as it is.
        /// </summary>
        private readonly string name = "t_" + Guid.NewGuid().ToString("N");

        public PostgresSchema()
        {
            // A missing connection string is an error and not a skip, so a run that includes
            // PostgreSQL cannot pass without having tested it.
            admin = Support.Backends.PostgresConnection
                ?? throw new InvalidOperationException("CI runs the PostgreSQL service tests: set CLOUD_TEST_POSTGRES (.ci/run does)");
            Run($"CREATE SCHEMA {name}");
            // With the search path set, unqualified table names such as backend_rooms resolve to
            // this schema, so the service needs no knowledge of it.
            ConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = name }.ConnectionString;
        }

        public string ConnectionString { get; }

        public static PostgresSchema? For(string store) => store == Support.Backends.Postgres ? new PostgresSchema() : null;

        public void Dispose()
        {
            // Pooled connections stay open after use and are closed before the drop. This clears
            // the pools of the whole process, not just this schema's. CASCADE then removes the
            // tables along with the schema.
            Npgsql.NpgsqlConnection.ClearAllPools();
            Run($"DROP SCHEMA {name} CASCADE");
        }

        private void Run(string sql)
        {
            // Each statement gets a short-lived connection built from the admin string, so it does
            // not depend on the schema existing.
            using var connection = new Npgsql.NpgsqlConnection(admin);
            connection.Open();
            using var command = new Npgsql.NpgsqlCommand(sql, connection);
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Paths are relative to Prefix. The room srv_x does not exist, which does no harm: with the
    /// right key the test accepts any status but 401.
    /// </summary>
    public static TheoryData<string, string, string> KeyedRoutes => new()
    {
        // method, path, the header its key travels in
        { "POST", "/edgegap/deploy", "X-Secret-Key" },
        { "GET", "/server/all_servers", "X-Secret-Key" },
        { "GET", "/edgegap/beacons", "X-Secret-Key" },
        { "POST", "/server/register", "X-Server-Secret" },
        { "POST", "/server/update", "X-Server-Secret" },
        { "DELETE", "/server/remove/srv_x", "X-Server-Secret" },
        { "GET", "/admin/config", "X-Operator-Key" },
        { "PUT", "/admin/config", "X-Operator-Key" },
    };

    [Theory]
    [MemberData(nameof(KeyedRoutes))]
    public async Task EachKeyedRouteTakesOnlyItsOwnKey(string method, string path, string header)
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);
        var keys = new Dictionary<string, string>
        {
            ["X-Secret-Key"] = backend.Keys.ClientKey, ["X-Server-Secret"] = backend.Keys.ServerKey, ["X-Operator-Key"] = backend.Keys.OperatorKey,
        };

        // The body {} is incomplete for a deploy, which would answer 400. Expecting 401 therefore
        // also checks that the key is judged before the body.
        var refusals = new List<int> { (await backend.SendAsync(new HttpMethod(method), path, null, "{}")).Status };
        refusals.Add((await backend.SendAsync(new HttpMethod(method), path, (header, ""), "{}")).Status);
        refusals.Add((await backend.SendAsync(new HttpMethod(method), path, (header, keys[header] + "x"), "{}")).Status);
        // Another role's key, even in this route's header, is no key here.
        foreach (var other in keys.Where(k => k.Key != header))
        {
            // Another role's valid key is tried twice, in this route's header and in its own, so
            // neither the value nor the header name is enough alone.
            refusals.Add((await backend.SendAsync(new HttpMethod(method), path, (header, other.Value), "{}")).Status);
            refusals.Add((await backend.SendAsync(new HttpMethod(method), path, (other.Key, other.Value), "{}")).Status);
        }

        Assert.All(refusals, status => Assert.Equal(401, status));
        // Any answer but 401 shows that the key was accepted. The deploy route still refuses {}
        // for its content, which is why no request reaches the deployer even here.
        Assert.NotEqual(401, (await backend.SendAsync(new HttpMethod(method), path, (header, keys[header]), "{}")).Status);
        Assert.Empty(backend.Deployer.Requests);
    }

    [Fact]
    public async Task TheVersionCheckAndGameVersionAnswerEveryoneFromTheOperatorsData()
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);

        var (status, fresh) = await backend.SendAsync(HttpMethod.Get, "/server/versions/1.0.0");
        Assert.Equal(200, status);
        Assert.Equal("{\"maintenance\":false,\"maintenance_message\":\"O Servidor está em manutenção. por favor, volte mais tarde.\",\"server_for_client\":\"1.0.0\",\"accepted\":true}",
            fresh);

        const string config = "{\"maintenance\":true,\"maintenance_message\":\"Voltamos logo\",\"versions\":[{\"app_version\":\"1.1.0\",\"accepted\":true,\"server_for_client\":\"25.12.11-13.48.11-UTC\"}]," +
            "\"game_version\":{\"latest_version\":\"1.1.0\",\"patch_note\":\"Novas rotas\",\"marvaxs_cost_per_room\":\"5\",\"price_type_room\":\"watch_ad\"}}";
        // The new configuration lists 1.1.0 alone. Since it replaces the old one entirely, 1.0.0,
        // accepted a moment ago, is no longer accepted below.
        Assert.Equal(200, (await backend.SendAsync(HttpMethod.Put, "/admin/config", backend.OperatorKey, config)).Status);

        var newer = JsonDocument.Parse((await backend.SendAsync(HttpMethod.Get, "/server/versions/1.1.0")).Body).RootElement;
        Assert.Equal((true, "Voltamos logo", "25.12.11-13.48.11-UTC", true),
            (newer.GetProperty("maintenance").GetBoolean(), newer.GetProperty("maintenance_message").GetString(), newer.GetProperty("server_for_client").GetString(), newer.GetProperty("accepted").GetBoolean()));
        Assert.False(JsonDocument.Parse((await backend.SendAsync(HttpMethod.Get, "/server/versions/1.0.0")).Body).RootElement.GetProperty("accepted").GetBoolean());
        Assert.Equal("{\"latest_version\":\"1.1.0\",\"patch_note\":\"Novas rotas\",\"marvaxs_cost_per_room\":\"5\",\"price_type_room\":\"watch_ad\"}",
            (await backend.SendAsync(HttpMethod.Get, "/server/game_version")).Body);
        // A text where a boolean belongs is answered with 400, so a wrong type counts as the
        // caller's error and not as a server failure.
        Assert.Equal(400, (await backend.SendAsync(HttpMethod.Put, "/admin/config", backend.OperatorKey, "{\"maintenance\":\"yes\"}")).Status);
    }

    [Fact]
    public async Task TheBeaconsAreTheConfiguredListAndLocalRoomsCarryTheFirstOnesName()
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);

        var (_, body) = await backend.SendAsync(HttpMethod.Get, "/edgegap/beacons", backend.ClientKey);
        Assert.Equal("{\"count\":1,\"locations\":[{\"fqdn\":\"127.0.0.1\",\"host\":\"127.0.0.1\",\"ping\":0,\"location\":{\"continent\":\"South America\",\"country\":\"Brazil\"}}]}", body);

        string id = await backend.DeployAsync();
        Assert.Equal("127.0.0.1", (await backend.RoomAsync(id)).GetProperty("fqdn").GetString());
    }

    /// <summary>
    /// Each body has the fault its label names. Together with the accepted edges tested further
    /// down, they fix the limits: names of 3 to 64 characters and 2 to 10 players. The blank name
    /// has five spaces, long enough until it is trimmed.
    /// </summary>
    public static TheoryData<string, string> RefusedDeploys => new()
    {
        { "a two-letter name", "{\"server_name\":\"ab\",\"max_players\":4}" },
        { "a blank name", "{\"server_name\":\"     \",\"max_players\":4}" },
        { "a name with a line break", "{\"server_name\":\"Sala\\nFalsa\",\"max_players\":4}" },
        { "no name", "{\"max_players\":4}" },
        { "a 65-character name", "{\"server_name\":\"" + new string('a', 65) + "\",\"max_players\":4}" },
        { "one player", "{\"server_name\":\"Comboio\",\"max_players\":1}" },
        { "eleven players", "{\"server_name\":\"Comboio\",\"max_players\":11}" },
        { "players as text", "{\"server_name\":\"Comboio\",\"max_players\":\"4\"}" },
        { "a tag with a comma", "{\"server_name\":\"Comboio\",\"max_players\":4,\"tags\":[\"a,b\"]}" },
        { "a 65-character password", "{\"server_name\":\"Comboio\",\"max_players\":4,\"server_password\":\"" + new string('p', 65) + "\"}" },
        { "no JSON", "server_name=Comboio" },
        { "a JSON array", "[]" },
        { "JSON null", "null" },
    };

    [Theory]
    [MemberData(nameof(RefusedDeploys))]
    public async Task AMalformedDeployIsRefusedAndStartsNothing(string what, string body)
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);

        var (status, answer) = await backend.SendAsync(HttpMethod.Post, "/edgegap/deploy", backend.ClientKey, body);

        // The label, status and answer go into the message, because the theory runs many bodies
        // through this one assertion.
        Assert.True(status == 400, $"{what}: {status} {answer}");
        Assert.Equal("BadRequest", JsonDocument.Parse(answer).RootElement.GetProperty("code").GetString());
        Assert.Empty(backend.Deployer.Requests);
    }

    [Theory]
    // name sent, players, name kept
    [InlineData("Abc", 2, "Abc")]
    [InlineData("  Abc  ", 10, "Abc")]
    [InlineData("Comboio de dez jogadores com um nome de sessenta e quatro letras", 4, "Comboio de dez jogadores com um nome de sessenta e quatro letras")]
    public async Task TheNameAndPlayerLimitsAcceptTheirEdges(string name, int players, string kept)
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);

        // The two-space padding of "  Abc  " is trimmed from 7 characters to 3, the shortest name
        // allowed. The long name has exactly 64.
        string id = await backend.DeployAsync(JsonSerializer.Serialize(new Dictionary<string, object> { ["server_name"] = name, ["max_players"] = players }));

        Assert.Equal(kept, (await backend.RoomAsync(id)).GetProperty("server_name").GetString());
        // The server process gets the trimmed name too, so the name it later registers agrees with
        // the one stored. Environment values are text, hence ToString on the number.
        Assert.Equal((kept, players.ToString()), (backend.Deployer.Requests.Single().Environment["SERVER_NAME"], backend.Deployer.Requests.Single().Environment["SERVER_MAX_PLAYERS"]));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task ARoomGoesFromDeployToTheListAndOffItByItsServersCalls(string store)
    {
        await using var backend = await Backend.StartAsync(store);

        var (status, answer) = await backend.SendAsync(HttpMethod.Post, "/edgegap/deploy", backend.ClientKey, DeployBody);
        Assert.Equal(200, status);
        string id = JsonDocument.Parse(answer).RootElement.GetProperty("server_id").GetString()!;
        // The id appears twice, at the top level and inside result, and the test holds the service
        // to both places as well as to the exact text.
        Assert.Equal($"{{\"status\":\"CREATING\",\"server_id\":\"{id}\",\"result\":{{\"server_id\":\"{id}\"}}}}", answer);

        var environment = backend.Deployer.Requests.Single().Environment;
        // Requests holds what the service asked for, Started the server that came of it, with the
        // id and the game port the deployer gave it.
        var server = backend.Deployer.Started.Single();
        Assert.Equal("backend", server.Kind);
        Assert.Equal(id, environment["SERVER_ID"]);
        // Tags are joined with commas into one variable, so a tag containing a comma could not be
        // told from two tags; deploys with such a tag are refused.
        Assert.Equal(("Comboio Sul", "segredo-123", "1.0.0", "6", "br,sul"),
            (environment["SERVER_NAME"], environment["SERVER_PASSWORD"], environment["SERVER_VERSION"], environment["SERVER_MAX_PLAYERS"], environment["ARBITRIUM_DEPLOYMENT_TAGS"]));
        Assert.Equal(("127.0.0.1", server.GamePort.ToString()), (environment["ARBITRIUM_PUBLIC_IP"], environment["ARBITRIUM_PORT_GAMEPORT_EXTERNAL"]));
        // The server receives the base address with the route prefix included. The trailing slash
        // is trimmed so that the joined address has no double one.
        Assert.Equal(backend.Cloud.Service.Url.TrimEnd('/') + Prefix, environment["TRUCKGAME_BACKENDURL"]);
        // The process needs this key for its own register, update and remove calls.
        Assert.Equal(backend.Keys.ServerKey, environment["TRUCKGAME_SERVERSECRETKEY"]);
        Assert.StartsWith(environment["TRUCKGAME_BACKENDURL"] + "/edgegap/deployments/", environment["ARBITRIUM_DELETE_URL"]);
        Assert.False(string.IsNullOrEmpty(environment["ARBITRIUM_REQUEST_ID"]));

        var deploying = await backend.RoomAsync(id);
        // A player who polls sees DEPLOYING and no address yet, and the list leaves the room out
        // until its server registers.
        Assert.Equal(("DEPLOYING", ""), (deploying.GetProperty("status").GetString(), deploying.GetProperty("address").GetString()));
        Assert.Equal(0, (await backend.ListAsync()).GetArrayLength());

        Assert.Equal(200, (await backend.RegisterAsync(id, server.GamePort)).Status);
        // The raw body is searched because parsing would hide the escaping: metadata must arrive
        // as a JSON string with escaped quotes, not as a nested object.
        Assert.Contains("\"metadata\":\"{\\\"max_players\\\":6,", (await backend.SendAsync(HttpMethod.Get, "/server/all_servers", backend.ClientKey)).Body);
        var listed = Assert.Single((await backend.ListAsync()).EnumerateArray());
        // Comparing names in sequence checks the order and also that no further field, such as a
        // password hash, is given out.
        Assert.Equal(new[] { "server_id", "server_name", "address", "port", "metadata", "last_ping", "version", "tags", "status", "fqdn" },
            listed.EnumerateObject().Select(p => p.Name));
        Assert.Equal((id, "READY", "127.0.0.1", server.GamePort, Metadata),
            (listed.GetProperty("server_id").GetString(), listed.GetProperty("status").GetString(), listed.GetProperty("address").GetString(),
                listed.GetProperty("port").GetInt32(), listed.GetProperty("metadata").GetString()));

        string update = JsonSerializer.Serialize(new Dictionary<string, string> { ["server_id"] = id, ["metadata"] = "{\"max_players\":6,\"current_players\":2,\"has_password\":true}" });
        Assert.Equal(200, (await backend.SendAsync(HttpMethod.Post, "/server/update", backend.ServerKey, update)).Status);
        // An update replaces the stored metadata, so the new player count shows in the list at the
        // next request.
        Assert.Contains("\"current_players\":2", (await backend.ListAsync())[0].GetProperty("metadata").GetString());

        Assert.Equal(200, (await backend.SendAsync(HttpMethod.Delete, "/server/remove/" + id, backend.ServerKey)).Status);
        Assert.Equal(0, (await backend.ListAsync()).GetArrayLength());
        // Removing a room takes it off the list but stops no process: the server is expected to
        // quit by itself first.
        Assert.Empty(backend.Deployer.Stopped);

        // The server then deletes its deployment with its own token and quits; a process that lingers is stopped.
        string deleteUrl = environment["ARBITRIUM_DELETE_URL"];
        using var wrong = new HttpRequestMessage(HttpMethod.Delete, deleteUrl);
        // The delete token travels bare in the authorization header, without a scheme, so it is
        // added without validation. The address is complete already and takes no Prefix.
        wrong.Headers.TryAddWithoutValidation("authorization", "not-the-token");
        Assert.Equal(401, (int)(await backend.Cloud.Http.SendAsync(wrong)).StatusCode);
        using var delete = new HttpRequestMessage(HttpMethod.Delete, deleteUrl);
        delete.Headers.TryAddWithoutValidation("authorization", environment["ARBITRIUM_DELETE_TOKEN"]);
        delete.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("*/*"));
        Assert.Equal(200, (int)(await backend.Cloud.Http.SendAsync(delete)).StatusCode);
        // The fake server never exits, so it plays the lingering process. Once QuitGrace has
        // passed, the sweep has it stopped and forgets the room.
        backend.Cloud.Clock.Advance(BackendRoomStore.QuitGrace);
        await backend.Cloud.Service.Reaper.SweepAsync();
        // The deployer is addressed by its own server id, which the store keeps as the room's
        // deployment, and not by the room's id.
        Assert.Equal([server.Id], backend.Deployer.Stopped);
        Assert.Equal(404, (await backend.SendAsync(HttpMethod.Get, "/server/get_server/" + id)).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task KilledAndSilentServersAreReapedAndTheirRoomsLeaveTheList(string store)
    {
        await using var backend = await Backend.StartAsync(store);
        // The deploys run one after another, so servers[0] to servers[3] below belong to crashed,
        // killed, silent and early in that order. The early one is left out of the registrations.
        string crashed = await backend.DeployAsync(), killed = await backend.DeployAsync(), silent = await backend.DeployAsync(), early = await backend.DeployAsync();
        var servers = backend.Deployer.Started.ToArray();
        foreach (var id in new[] { crashed, killed, silent }) Assert.Equal(200, (await backend.RegisterAsync(id)).Status);
        Assert.Equal(3, (await backend.ListAsync()).GetArrayLength());

        // Three servers end: one exits with a code after registering, one vanishes, and one exits
        // before it ever registered. The silent one keeps running but sends no updates.
        backend.Deployer.Exit(servers[0].Id, 134);
        backend.Deployer.Vanish(servers[1].Id);
        backend.Deployer.Exit(servers[3].Id, 3);
        await backend.Cloud.Service.Reaper.SweepAsync();

        Assert.Equal(silent, Assert.Single((await backend.ListAsync()).EnumerateArray()).GetProperty("server_id").GetString());
        Assert.Equal(404, (await backend.SendAsync(HttpMethod.Get, "/server/get_server/" + crashed)).Status);
        Assert.Equal(404, (await backend.SendAsync(HttpMethod.Get, "/server/get_server/" + killed)).Status);
        // The room that never registered is kept as FAILED so that the player waiting for it gets
        // an answer, while the registered ones are simply gone.
        Assert.Equal("FAILED", (await backend.RoomAsync(early)).GetProperty("status").GetString());

        // Having sent nothing since it registered, the last room reaches the silence limit. Its
        // server alone is stopped, because the other three have no process left.
        backend.Cloud.Clock.Advance(BackendRoomStore.SilenceLimit);
        await backend.Cloud.Service.Reaper.SweepAsync();
        Assert.Equal(0, (await backend.ListAsync()).GetArrayLength());
        Assert.Equal([servers[2].Id], backend.Deployer.Stopped);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task ARestartedServiceForgetsTheRoomsOfServersItNoLongerRuns(string store)
    {
        string dataDir = Directory.CreateTempSubdirectory("cloud-restart-").FullName;
        using var schema = PostgresSchema.For(store);
        // Both services start from these options, so the second finds the rows the first one
        // wrote, in the same directory or schema.
        var options = new CloudOptions { DataDir = dataDir, Postgres = schema?.ConnectionString };
        var clock = new ManualClock();
        string registered, deploying;
        // The block ends the first service completely before the second one starts. Each gets a
        // new fake deployer, so the second knows none of the earlier servers.
        await using (var first = await CloudService.StartAsync(options, clock, _ => { }, new FakeServerDeployer()))
        {
            using var http = new HttpClient { BaseAddress = new Uri(first.Url) };
            async Task<string> Deploy()
            {
                using var deploy = new HttpRequestMessage(HttpMethod.Post, Prefix + "/edgegap/deploy") { Content = new StringContent(DeployBody, Encoding.UTF8, "application/json") };
                deploy.Headers.Add("X-Secret-Key", first.Keys.ClientKey);
                using var answer = await http.SendAsync(deploy);
                return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("server_id").GetString()!;
            }
            registered = await Deploy();
            deploying = await Deploy();
            // Registers one of the two rooms, so that the restart meets both a listed room and one
            // still deploying.
            using var register = new HttpRequestMessage(HttpMethod.Post, Prefix + "/server/register")
            {
                Content = new StringContent($"{{\"server_id\":\"{registered}\",\"server_name\":\"Comboio Sul\",\"address\":\"127.0.0.1\",\"port\":7800,\"metadata\":\"\",\"version\":\"1.0.0\",\"tags\":[]}}",
                    Encoding.UTF8, "application/json"),
            };
            register.Headers.Add("X-Server-Secret", first.Keys.ServerKey);
            Assert.Equal(200, (int)(await http.SendAsync(register)).StatusCode);
        }

        await using (var second = await CloudService.StartAsync(options, clock, _ => { }, new FakeServerDeployer()))
        {
            // The new deployer reports neither server as running, so the sweep treats both as
            // dead: the registered room is forgotten and the deploying one turns FAILED.
            await second.Reaper.SweepAsync();
            using var http = new HttpClient { BaseAddress = new Uri(second.Url) };

            Assert.Equal(404, (int)(await http.GetAsync(Prefix + "/server/get_server/" + registered)).StatusCode);
            var failed = JsonDocument.Parse(await http.GetStringAsync(Prefix + "/server/get_server/" + deploying)).RootElement;
            Assert.Equal("FAILED", failed.GetProperty("status").GetString());
        }
        // Pooled SQLite connections keep the database file open after use, which on Windows would
        // make deleting the directory fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public async Task ADeployBeyondTheCapIsRefusedWith503AndLeavesNoRoom()
    {
        // With a cap of one, the first deploy takes the only place and the second has to be
        // refused.
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite, maxServers: 1);
        await backend.DeployAsync();

        var (status, answer) = await backend.SendAsync(HttpMethod.Post, "/edgegap/deploy", backend.ClientKey, DeployBody);

        Assert.Equal(503, status);
        Assert.Equal("ServiceUnavailable", JsonDocument.Parse(answer).RootElement.GetProperty("code").GetString());
        backend.Deployer.FailWith = "no game build";
        // The cap is raised so that the next deploy gets past it and meets the failing start
        // instead, which is answered with 500 and not 503.
        backend.Deployer.MaxServers = 8;
        Assert.Equal(500, (await backend.SendAsync(HttpMethod.Post, "/edgegap/deploy", backend.ClientKey, DeployBody)).Status);
        using var connection = backend.Cloud.Service.Database.Open();
        // Rows are counted in the table itself, since an unregistered room would be missing from
        // the list in any case. The one row is the first deploy's, so both failed attempts left
        // none behind. Convert copes with whichever integer type the provider returns.
        Assert.Equal(1L, Convert.ToInt64(Data.DbCommands.Scalar(connection, "SELECT COUNT(*) FROM backend_rooms")));
    }

    [Fact]
    public async Task NeitherThePasswordNorAnyKeyOrTokenIsStoredInClearOrLogged()
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);
        string id = await backend.DeployAsync();
        await backend.RegisterAsync(id);
        var environment = backend.Deployer.Requests.Single().Environment;

        string stored;
        // Reads the two hash columns of the single room as one text, joined by a space, so that
        // one search covers both; the split at the end takes the password hash back out.
        using (var connection = backend.Cloud.Service.Database.Open())
            stored = (string)Data.DbCommands.Scalar(connection, "SELECT password_hash || ' ' || delete_token_hash FROM backend_rooms")!;
        string log = string.Join("\n", backend.Cloud.Log);

        // The log tells whether there is a password, not which. Finding this line also shows that
        // the deploy was logged, so the absences checked next mean something.
        Assert.Contains("with password true", log);
        foreach (var secret in new[] { "segredo-123", environment["ARBITRIUM_DELETE_TOKEN"], backend.Keys.ClientKey, backend.Keys.ServerKey, backend.Keys.OperatorKey })
        {
            Assert.DoesNotContain(secret, stored);
            Assert.DoesNotContain(secret, log);
        }
        // Shows that the column holds a usable hash of the password; the absence checks alone
        // would also pass if nothing had been stored.
        Assert.True(BackendSecrets.PasswordMatches("segredo-123", stored.Split(' ')[0]));
    }

    [Fact]
    public async Task ARoomWithoutPasswordGivesItsServerNoPasswordVariable()
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);

        await backend.DeployAsync("{\"server_name\":\"Aberta\",\"server_password\":\"\",\"max_players\":4}");

        var environment = backend.Deployer.Requests.Single().Environment;
        // The password variable is left out altogether, whereas a missing version and missing tags
        // are passed as empty text. Code reading the environment has to expect both forms.
        Assert.False(environment.ContainsKey("SERVER_PASSWORD"));
        Assert.Equal(("", ""), (environment["SERVER_VERSION"], environment["ARBITRIUM_DEPLOYMENT_TAGS"]));
    }

    /// <summary>
    /// ID is replaced by the real room's id before sending. The replacement is case-sensitive, so
    /// the server_id field name is untouched, but a new case must not contain a capital ID
    /// elsewhere. Empty metadata is accepted at registration, so it is not a second fault in these
    /// bodies.
    /// </summary>
    public static TheoryData<string, string> RefusedRegistrations => new()
    {
        { "a port of 0", "{\"server_id\":\"ID\",\"server_name\":\"x\",\"address\":\"127.0.0.1\",\"port\":0,\"metadata\":\"\",\"version\":\"\",\"tags\":[]}" },
        { "a name with a line break", "{\"server_id\":\"ID\",\"server_name\":\"x\\ny\",\"address\":\"127.0.0.1\",\"port\":7800,\"metadata\":\"\",\"version\":\"\",\"tags\":[]}" },
        { "no address", "{\"server_id\":\"ID\",\"server_name\":\"x\",\"address\":\"\",\"port\":7800,\"metadata\":\"\",\"version\":\"\",\"tags\":[]}" },
        { "metadata that is no JSON", "{\"server_id\":\"ID\",\"server_name\":\"x\",\"address\":\"127.0.0.1\",\"port\":7800,\"metadata\":\"{max\",\"version\":\"\",\"tags\":[]}" },
        { "metadata that is an array", "{\"server_id\":\"ID\",\"server_name\":\"x\",\"address\":\"127.0.0.1\",\"port\":7800,\"metadata\":\"[1]\",\"version\":\"\",\"tags\":[]}" },
        { "oversized metadata", "{\"server_id\":\"ID\",\"server_name\":\"x\",\"address\":\"127.0.0.1\",\"port\":7800,\"metadata\":\"{\\\"a\\\":\\\"" + new string('a', 1100) + "\\\"}\",\"version\":\"\",\"tags\":[]}" },
        { "seventeen tags", "{\"server_id\":\"ID\",\"server_name\":\"x\",\"address\":\"127.0.0.1\",\"port\":7800,\"metadata\":\"\",\"version\":\"\",\"tags\":[" + string.Join(",", Enumerable.Repeat("\"t\"", 17)) + "]}" },
        { "a port as text", "{\"server_id\":\"ID\",\"server_name\":\"x\",\"address\":\"127.0.0.1\",\"port\":\"7800\",\"metadata\":\"\",\"version\":\"\",\"tags\":[]}" },
        { "no JSON", "server_id=ID" },
    };

    [Theory]
    [MemberData(nameof(RefusedRegistrations))]
    public async Task AMalformedRegistrationIsRefusedAndTheRoomStaysUnlisted(string what, string body)
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);
        string id = await backend.DeployAsync();

        var (status, answer) = await backend.SendAsync(HttpMethod.Post, "/server/register", backend.ServerKey, body.Replace("ID", id));

        Assert.True(status == 400, $"{what}: {status} {answer}");
        // The room remains DEPLOYING rather than failed, so a malformed call does not by itself
        // end the deployment.
        Assert.Equal("DEPLOYING", (await backend.RoomAsync(id)).GetProperty("status").GetString());
    }

    [Fact]
    public async Task IdsArePercentEncodedInPathsAndUnknownOnesAreNotFound()
    {
        await using var backend = await Backend.StartAsync(Support.Backends.Sqlite);

        // The escaped slashes keep the text a single path segment, so it is looked up as an id and
        // gives 404. Had it led to the admin route, the missing operator key would have given 401.
        Assert.Equal(404, (await backend.SendAsync(HttpMethod.Get, "/server/get_server/" + Uri.EscapeDataString("../admin/config"))).Status);
        Assert.Equal(404, (await backend.SendAsync(HttpMethod.Delete, "/server/remove/" + Uri.EscapeDataString("a b/c"), backend.ServerKey)).Status);
        // An unknown request id is answered with 404 although the token is wrong as well, in line
        // with the store's own order of checks.
        Assert.Equal(404, (await backend.SendAsync(HttpMethod.Delete, "/edgegap/deployments/req_none", ("authorization", "x"))).Status);
    }
}
