/*
 * Drives the backend client through version checks, deploys, room polls and room lists, and
 * compares the requests, callbacks and states with what is expected. Requests travel over real
 * sockets in real time, while time limits and poll intervals run on the world's manual clock, so a
 * test first waits for a request to arrive and then moves the clock. The constructor creates one
 * client as a server runtime, points it at the scripted server and records its state changes in
 * order. A test scripts its answers before it calls the client.
 */
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Hosting;
using Game.Tests.Support;
using static Game.Hosting.HostClient;

namespace Game.Tests.Hosting;

/// <summary>
/// The backend client against a scripted backend on 127.0.0.1: the requests it sends (methods, paths, headers,
/// bodies), how it reads the answers, its states and request counts on the manual clock, time-outs and stop-all.
/// </summary>
public sealed class HostBackendClientTests : IDisposable
{
    private const string Prefix = "/backend_vantorra";
    private const string ClientKey = "chave-do-cliente";
    /// <summary>
    /// Serves both as the version the backend names for clients and as a matching target, so a
    /// check against it passes the comparison.
    /// </summary>
    private const string Stamp = "25.12.11-13.48.11-UTC";

    private readonly GameTestWorld world = new();
    private readonly ScriptableHttpServer server = ScriptableHttpServer.Start();
    private readonly LogCapture log = new();
    private readonly HostBackendClient client;
    /// <summary>
    /// Filled by the state event in the order raised. The client's starting state is not in it,
    /// because no change announces it.
    /// </summary>
    private readonly List<HostClientState> states = new();

    public HostBackendClientTests()
    {
        // No start-up version check: each test sends only what it asks for.
        Platform.IsServerRuntime = true;
        client = new GameObject("HostBackend").AddComponent<HostBackendClient>();
        // Address and key are set before the first frame is stepped, so the component's start
        // already sees them.
        client.backendUrl = server.Url + Prefix;
        client.secretKey = ClientKey;
        OnHostClientStateChanged += states.Add;
        world.World.StepFrames(1);
    }

    public void Dispose()
    {
        log.Dispose();
        server.Dispose();
        world.Dispose();
    }

    private void StepUntil(Func<bool> condition, string what) => world.StepUntil(condition, what);

    /// <summary>
    /// Waits for at least this many requests, so it cannot reveal extra ones. Tests that care about
    /// the exact number assert it afterwards.
    /// </summary>
    private void StepUntilRequests(int count, string what) => StepUntil(() => server.Requests.Count >= count, what);

    /// <summary>Steps the manual clock by <paramref name="seconds"/>, letting answers in flight land first.</summary>
    private void Wait(float seconds)
    {
        // Real time for answers already on the wire to arrive. Moving the clock at once could
        // trigger a time limit or a poll before the client has read them.
        Thread.Sleep(30);
        world.World.StepSeconds(seconds);
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double braces insert values. The
    /// booleans are spelled out because C# would print True and False, which JSON does not accept.
    /// </summary>
    private static string Version(bool accepted, bool maintenance, string serverForClient = Stamp, string message = "Em manutenção até as 18h") =>
        $$"""{"maintenance":{{(maintenance ? "true" : "false")}},"maintenance_message":"{{message}}","server_for_client":"{{serverForClient}}","accepted":{{(accepted ? "true" : "false")}}}""";

    /// <summary>
    /// A poll's outcome turns on the status and the address, so those come first and the rest have
    /// defaults.
    /// </summary>
    private static string Room(string status, string address = "127.0.0.1", int port = 7790, string id = "srv-1") =>
        $$"""{"server_id":"{{id}}","server_name":"Comboio","address":"{{address}}","port":{{port}},"metadata":"","last_ping":"","version":"{{Stamp}}","tags":[],"status":"{{status}}","fqdn":"local"}""";

    /// <summary>
    /// Starts the check and steps the world until its callback has run. The tuple is nullable so
    /// that "not answered yet" differs from a refusal.
    /// </summary>
    private (bool Accepted, string Message)? CheckVersion(string target)
    {
        (bool, string)? answer = null;
        client.CheckVersion((accepted, message) => answer = (accepted, message), target);
        StepUntil(() => answer is not null, "the version check's answer");
        return answer;
    }

    // Columns: accepted, maintenance, the target version, the answer's acceptance, its message
    // (a text key, "=maintenance" for the maintenance message, empty for none).
    [Theory]
    [InlineData(true, false, "", true, "")]
    [InlineData(true, true, "", true, "")]
    [InlineData(true, false, Stamp, true, "")]
    [InlineData(true, false, "24.01.01-00.00.00-UTC", false, HostBackendClient.VersionDifferentKey)]
    [InlineData(false, true, "", false, "=maintenance")]
    [InlineData(false, true, Stamp, false, "=maintenance")]
    [InlineData(false, false, "", false, HostBackendClient.VersionRefusedKey)]
    public void TheVersionCheckDecidesAcceptedFirstThenTheTargetThenMaintenance(bool accepted, bool maintenance, string target, bool passes, string message)
    {
        // Acceptance is looked at first: an accepted version passes even during maintenance,
        // unless a target is named that differs from the server's stamp. When the version is not
        // accepted, maintenance supplies its own message, and otherwise the general refusal is
        // used.
        server.On("GET", Prefix + "/server/versions/1.0.0", ScriptedAnswer.Text(200, Version(accepted, maintenance)));

        var answer = CheckVersion(target);

        string expected = message switch { "" => "", "=maintenance" => "Em manutenção até as 18h", _ => Localization.GetText(message) };
        Assert.Equal((passes, expected), answer);
        // The stored fields take the backend's values even when the check refuses.
        Assert.Equal(Stamp, client.serverVersion);
        Assert.Equal(accepted, client.isActiveAppVersion);
        Assert.Equal(maintenance, client.isMaintenanceMode);
        Assert.Equal("Em manutenção até as 18h", client.maintenanceMessage);
        var sent = Assert.Single(server.Requests);
        Assert.Equal("GET", sent.Method);
        // The version request goes out without the secret key, unlike the deploy and the room
        // list.
        Assert.Null(sent.Header(HostBackendClient.SecretKeyHeader));
        Assert.True(log.Contains("Checando versão do servidor..."));
    }

    // Columns: the backend's status, its body, the message key the check answers, the log line's start.
    [Theory]
    [InlineData(200, "não é json", HostBackendClient.VersionUnreadableKey, "Erro ao processar JSON: ")]
    [InlineData(200, "null", HostBackendClient.VersionUnreadableKey, "Erro ao processar JSON: ")]
    [InlineData(500, "{\"detail\":\"boom\"}", HostBackendClient.VersionUnreachableKey, "Erro ao buscar versões: HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "", HostBackendClient.VersionUnreachableKey, "Erro ao buscar versões: HTTP/1.1 404 Not Found")]
    public void AnUnreadableOrFailedVersionAnswerRefusesWithAMessageAndKeepsTheStoredFields(int status, string body, string key, string logged)
    {
        // The body "null" is valid JSON but holds no record, so it must count as unreadable just
        // like broken text.
        server.On("GET", Prefix + "/server/versions/1.0.0", ScriptedAnswer.Text(status, body));

        var answer = CheckVersion("");

        Assert.Equal((false, Localization.GetText(key)), answer);
        // A failed check must not overwrite what is stored, so the fields still hold their
        // defaults.
        Assert.Equal(DefaultServerVersion, client.serverVersion);
        Assert.True(client.isActiveAppVersion);
        Assert.Equal(DefaultMaintenanceMessage, client.maintenanceMessage);
        // Compares only the start of the line, because the JSON reader's own error text follows
        // it.
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Error && entry.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void ABackendThatNeverAnswersFailsTheVersionCheckAfterTenSecondsOfUnscaledTime()
    {
        server.On("GET", Prefix + "/server/versions/1.0.0", ScriptedAnswer.Hang);
        (bool, string)? answer = null;
        client.CheckVersion((accepted, message) => answer = (accepted, message), "");
        // The request must be on its way before the clock moves, so that the limit is measured
        // from its sending.
        StepUntilRequests(1, "the version request");

        // 9.5 seconds is still inside the limit, and one more second makes 10.5, which is past it.
        world.World.StepSeconds(9.5f);
        Assert.Null(answer);
        world.World.StepSeconds(1f);

        Assert.Equal((false, Localization.GetText(HostBackendClient.VersionUnreachableKey)), answer);
    }

    [Fact]
    public void TheDeployPostsItsRecordByteForByteWithTheClientKeyThenPollsUntilReadyAndConnects()
    {
        server.On("POST", Prefix + "/edgegap/deploy", ScriptedAnswer.Text(200, """{"status":"CREATING","server_id":"srv-1","result":{"server_id":"srv-1"}}"""));
        // The first poll finds the room still deploying and the second finds it ready, so the
        // client has to poll again by itself.
        server.OnSequence("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Text(200, Room("DEPLOYING")), ScriptedAnswer.Text(200, Room("READY")));
        // Set by hand because no version check ran here. It must turn up as server_version in the
        // deploy's body.
        client.serverVersion = Stamp;

        client.StartMatch("Comboio São João", 6, "segredo");
        StepUntilRequests(2, "the deploy and the first status request");
        // Just over the three seconds between polls, enough for the second request and no more.
        Wait(3.1f);
        // Idle alone could match a moment before the flow has moved on, so the state count is
        // required too.
        StepUntil(() => client.CurrentState == HostClientState.Idle && states.Count > 3, "the connection attempt");

        var deploy = server.RequestsTo("POST", Prefix + "/edgegap/deploy").Single();
        // Compared as exact text: field order, unescaped accents, the empty tags and the number
        // written without quotes all matter.
        Assert.Equal("""{"server_name":"Comboio São João","server_password":"segredo","server_version":"25.12.11-13.48.11-UTC","tags":[],"client_ip":"","max_players":6}""",
            deploy.BodyText);
        // Cuts off a charset suffix, if there is one, before comparing.
        Assert.Equal("application/json", deploy.Header("Content-Type")?.Split(';')[0]);
        Assert.Equal(ClientKey, deploy.Header(HostBackendClient.SecretKeyHeader));
        var polls = server.RequestsTo("GET", Prefix + "/server/get_server/srv-1");
        Assert.Equal(2, polls.Count);
        Assert.All(polls, poll => Assert.Null(poll.Header(HostBackendClient.SecretKeyHeader)));
        // No network manager in this world: the connection cannot start, and the client goes back to idle.
        Assert.Equal([HostClientState.CreatingMatch, HostClientState.WaitingCreatingMatch, HostClientState.CheckingMatch, HostClientState.MatchChecked,
            HostClientState.MatchCreated, HostClientState.Connecting, HostClientState.Idle], states);
        Assert.Equal("srv-1", client.lastDeployResponse!.server_id);
        Assert.True(log.Contains("Servidor pronto: 127.0.0.1:7790"));

        // Nine seconds would hold three more polls, so an unchanged count proves that polling
        // stopped at the ready record.
        Wait(9f);
        Assert.Equal(2, server.RequestsTo("GET", Prefix + "/server/get_server/srv-1").Count);
    }

    // Columns: the deploy's answer status and body, the states that follow, whether a poll starts.
    [Theory]
    [InlineData(200, """{"status":"CREATING","server_id":""}""", new[] { HostClientState.CreatingMatch, HostClientState.WaitingCreatingMatch }, false)]
    [InlineData(200, """{"status":"QUEUED","server_id":"srv-1"}""", new[] { HostClientState.CreatingMatch, HostClientState.MatchCreationFailed, HostClientState.CheckingMatch }, true)]
    [InlineData(200, """{"status":"QUEUED","server_id":""}""", new[] { HostClientState.CreatingMatch, HostClientState.MatchCreationFailed }, false)]
    [InlineData(503, """{"detail":"Limite de servidores atingido"}""", new[] { HostClientState.CreatingMatch, HostClientState.MatchCreationFailed }, false)]
    [InlineData(200, "<html>", new[] { HostClientState.CreatingMatch, HostClientState.MatchCreationFailed }, false)]
    public void TheDeployAnswerDecidesTheStateAndWhetherTheRoomIsPolled(int status, string body, HostClientState[] expected, bool polls)
    {
        // The status and the id act separately. QUEUED counts as a failed creation, yet its id
        // still starts a poll, while CREATING without an id keeps waiting and polls nothing.
        server.On("POST", Prefix + "/edgegap/deploy", ScriptedAnswer.Text(status, body));
        server.On("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Text(200, Room("DEPLOYING")));

        client.StartMatch("Comboio", 4, "");
        StepUntil(() => states.Count >= expected.Length, "the deploy's states");
        // The wait above ends once enough states have come. This extra half second lets a surplus
        // state or an unwanted poll show up.
        Wait(0.5f);

        Assert.Equal(expected, states);
        Assert.Equal(polls, server.RequestsTo("GET", Prefix + "/server/get_server/srv-1").Count > 0);
        if (status != 200) Assert.True(log.Contains("Deploy error: {\"detail\":\"Limite de servidores atingido\"}"));
    }

    [Fact]
    public void ADeployThatNeverAnswersFailsAfterTenSecondsAndAStatusThatNeverAnswersCountsAsAFailedRequest()
    {
        server.On("POST", Prefix + "/edgegap/deploy", ScriptedAnswer.Hang);
        server.OnSequence("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Hang, ScriptedAnswer.Text(200, Room("DEPLOYING")));

        // Both calls run side by side, so the 10.5 seconds below pass the time limit of the deploy
        // and of the first status request together.
        client.StartMatch("Comboio", 4, "");
        client.CheckMatch(null, "srv-1");
        StepUntilRequests(2, "the deploy and the first status request");
        world.World.StepSeconds(10.5f);
        // A timed-out status request does not end the poll: after the usual interval the next one
        // goes out, the third request overall.
        Wait(3.5f);
        StepUntilRequests(3, "the second status request");

        Assert.Contains(HostClientState.MatchCreationFailed, states);
        Assert.True(log.Contains("Deploy error: "));
        Assert.True(log.Contains("Get server status error: "));
    }

    [Fact]
    public void ARoomThatIsReadyWithoutAnAddressIsAskedFortyTimesAndTimesOutWithoutAConnection()
    {
        // Ready without an address is not enough to connect, so polling goes on, although the
        // callback already receives the record.
        server.On("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Text(200, Room("READY", address: "")));
        var results = new List<MatchInfo?>();

        client.CheckMatch(results.Add, "srv-1");
        // Waits for request n before passing three seconds, so rounds cannot overlap and the count
        // stays exact. Forty rounds make about 120 seconds on the manual clock.
        for (int asked = 1; asked <= 40; asked++)
        {
            StepUntilRequests(asked, $"status request {asked}");
            Wait(3f);
        }
        // One more interval, to show that no forty-first request follows.
        Wait(3f);

        Assert.Equal(40, server.Requests.Count);
        // MatchChecked is listed once although the ready record is read on many polls, since
        // setting the current state again raises nothing.
        Assert.Equal([HostClientState.CheckingMatch, HostClientState.MatchChecked, HostClientState.MatchCheckTimeout], states);
        // The pending callback had the ready record, so the time-out finds none to call.
        Assert.Equal("READY", Assert.Single(results)!.status);
        Assert.True(log.Contains("Timeout esperando Edgegap READY"));
    }

    [Fact]
    public void ARoomThatNeverBecomesReadyTimesOutAfterFortyRequestsWithNothingForTheCallback()
    {
        server.On("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Text(200, Room("DEPLOYING")));
        var results = new List<MatchInfo?>();

        client.CheckMatch(results.Add, "srv-1");
        for (int asked = 1; asked <= 40; asked++)
        {
            StepUntilRequests(asked, $"status request {asked}");
            Wait(3f);
        }
        Wait(6f);

        Assert.Equal(40, server.Requests.Count);
        Assert.Equal(HostClientState.MatchCheckTimeout, client.CurrentState);
        // The callback runs once, at the time-out, with null. Compare the test above, where the
        // record had already used it up.
        Assert.Equal([null], results);
        Assert.True(log.Contains("Servidor ainda não está pronto. Status atual: DEPLOYING"));
    }

    [Theory]
    [InlineData("FAILED")]
    [InlineData("ERROR")]
    public void AFailedRoomEndsThePollAndTheCallbackGetsNothing(string status)
    {
        // A server error and a cut-off body are both survived and polled again. The third answer
        // carries the failing status, which ends the poll at once.
        server.OnSequence("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Text(500, "falhou"), ScriptedAnswer.Text(200, "{"), ScriptedAnswer.Text(200, Room(status)));
        var results = new List<MatchInfo?>();

        client.CheckMatch(results.Add, "srv-1");
        for (int asked = 1; asked <= 3; asked++)
        {
            StepUntilRequests(asked, $"status request {asked}");
            Wait(3f);
        }
        // Three further intervals without a request show that the poll has ended rather than
        // paused.
        Wait(9f);

        Assert.Equal(3, server.Requests.Count);
        Assert.Equal([HostClientState.CheckingMatch, HostClientState.MatchCheckFailed], states);
        Assert.Equal([null], results);
        Assert.True(log.Contains("Get server status error: falhou"));
    }

    [Fact]
    public void AnEmptyRoomIdFailsTheCheckAtOnceWithoutARequest()
    {
        var results = new List<MatchInfo?>();

        client.CheckMatch(results.Add, "");
        Wait(1f);

        Assert.Equal([null], results);
        // CheckingMatch is missing from the list: the check fails before it begins.
        Assert.Equal([HostClientState.MatchCheckFailed], states);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void RoomIdsArePercentEncodedInThePath()
    {
        // The answer is scripted under the plain path, while the assertion reads the path as it
        // was sent. Unencoded, the slash would add a path segment and the question mark would
        // start a query, so the id would reach the backend cut in two.
        server.On("GET", Prefix + "/server/get_server/a b/c?d", ScriptedAnswer.Text(200, Room("DEPLOYING")));

        client.CheckMatch(null, "a b/c?d");
        StepUntilRequests(1, "the status request");

        Assert.Equal(Prefix + "/server/get_server/a%20b%2Fc%3Fd", server.Requests[0].Path);
        Assert.Equal("", server.Requests[0].Query);
    }

    [Fact]
    public void OnTheJoinPathAReadyRoomWithoutAnAddressIsHandedOverButNeverConnectedTo()
    {
        server.On("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Text(200, Room("READY", address: "")));
        MatchInfo? handed = null;

        client.CheckAndConnectMatch(match => handed = match, "srv-1");
        StepUntil(() => handed is not null, "the ready record");
        // Longer than two poll intervals, so a client that kept polling would be caught by the
        // single-request check below.
        Wait(7f);

        Assert.Equal("", handed!.address);
        // Here the flow returns to idle after the first ready record, where CheckMatch would go on
        // polling for an address.
        Assert.Equal([HostClientState.CheckingMatch, HostClientState.MatchChecked, HostClientState.Idle], states);
        Assert.DoesNotContain(HostClientState.Connecting, states);
        Assert.Single(server.Requests);
    }

    // Columns: the list's status and body, the room names read.
    [Theory]
    [InlineData(200, "[]", "")]
    [InlineData(200, """[{"server_id":"a","server_name":"Alfa","metadata":"{\"max_players\":4}"},{"server_id":"b","server_name":"Bravo","extra":1}]""", "Alfa,Bravo")]
    [InlineData(200, "[null,{\"server_name\":\"Charlie\"}]", "Charlie")]
    [InlineData(200, "{\"servers\":[]}", "")]
    [InlineData(200, "não é json", "")]
    [InlineData(401, "{\"detail\":\"chave errada\"}", "")]
    public void TheRoomListWrapsTheBareArrayAndEveryFailureCallsBackWithAnEmptyList(int status, string body, string names)
    {
        server.On("GET", Prefix + "/server/all_servers", ScriptedAnswer.Text(status, body));
        // Starts with an old room so that the next lines can tell a cleared list from one that was
        // empty anyway.
        client.serverList = new ServerList { servers = [new MatchInfo { server_name = "Velha" }] };
        ServerList? listed = null;

        client.ListMatch(list => listed = list);
        // Emptied during the call itself, before any answer, so old rooms are not shown while the
        // request runs.
        Assert.Empty(client.serverList.servers);
        StepUntil(() => listed is not null, "the list");

        // The callback gets the very object the client stores, not a copy, so a change to one is
        // seen in the other.
        Assert.Same(client.serverList, listed);
        // Null entries are dropped and unknown fields ignored. An object around the array is not
        // accepted, and so reads as an empty list.
        Assert.Equal(names.Length == 0 ? [] : names.Split(','), listed!.servers.Select(room => room.server_name));
        Assert.Equal(ClientKey, Assert.Single(server.Requests).Header(HostBackendClient.SecretKeyHeader));
        if (status != 200) Assert.True(log.Contains("Get servers error: {\"detail\":\"chave errada\"}"));
    }

    [Fact]
    public void StopAllCancelsEveryRequestInFlightAndNoneOfThemCallsBack()
    {
        // Delays the answers in real time so that the requests are still open when StopAll runs.
        var late = TimeSpan.FromMilliseconds(300);
        server.On("GET", Prefix + "/server/versions/1.0.0", ScriptedAnswer.Text(200, Version(true, false)).After(late));
        server.On("GET", Prefix + "/server/all_servers", ScriptedAnswer.Text(200, "[]").After(late));
        server.On("GET", Prefix + "/server/get_server/srv-1", ScriptedAnswer.Text(200, Room("READY")).After(late));
        server.On("POST", Prefix + "/edgegap/deploy", ScriptedAnswer.Hang);
        int callbacks = 0;
        client.CheckVersion((_, _) => callbacks++, "");
        client.ListMatch(_ => callbacks++);
        client.CheckMatch(_ => callbacks++, "srv-1");
        client.StartMatch("Comboio", 4, "");
        // StopAll must meet requests that have really been sent, so wait until the four have
        // reached the server.
        StepUntilRequests(4, "the four requests");

        client.StopAll();
        // First real time beyond the 300 ms delay, so late answers could arrive, then 15 seconds
        // on the clock, past both the ten-second limit and several poll intervals.
        Thread.Sleep(600);
        Wait(15f);

        Assert.Equal(0, callbacks);
        Assert.Equal(HostClientState.Idle, client.CurrentState);
        // Still four, so the cancelled room poll did not start again.
        Assert.Equal(4, server.Requests.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClientThatShowsItsScreensChecksItsVersionOnceAtStartWhenABackendIsNamed(bool named)
    {
        server.On("GET", Prefix + "/server/versions/1.0.0", ScriptedAnswer.Text(200, Version(true, false)));
        // The constructor's client holds the single instance, so it must go first, or the new one
        // would switch itself off. DestroyImmediate does this without waiting for a frame.
        Engine.Objects.EngineObject.DestroyImmediate(client.GameObject);
        Platform.IsServerRuntime = false;
        var shown = new GameObject("Shown").AddComponent<HostBackendClient>();
        // Set before the first step, because the start-up check reads it. A blank address must
        // mean no request and no logged error.
        shown.backendUrl = named ? server.Url + Prefix : "";

        world.World.StepFrames(2);
        if (named) StepUntil(() => shown.serverVersion == Stamp, "the start-up check");
        Wait(1f);

        Assert.Equal(named ? 1 : 0, server.Requests.Count);
        Assert.DoesNotContain(log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void SettingTheStateItHasRaisesNothingAndKeepsThePreviousState()
    {
        client.SetState(HostClientState.CheckingMatch);
        client.SetState(HostClientState.MatchChecked);
        // Were the repeat treated as a change, previousState would become MatchChecked and the
        // state to look back on would be lost.
        client.SetState(HostClientState.MatchChecked);

        Assert.Equal([HostClientState.CheckingMatch, HostClientState.MatchChecked], states);
        Assert.Equal(HostClientState.CheckingMatch, client.previousState);
    }

    // Columns: the metadata text, what reads from it (players/limit/lock, empty for nothing).
    [Theory]
    [InlineData("""{"max_players":8,"current_players":3,"has_password":true}""", "3/8/True")]
    [InlineData("""{"current_players":1}""", "1/0/False")]
    [InlineData("", "")]
    [InlineData("não é json", "")]
    [InlineData("null", "")]
    [InlineData("[1,2]", "")]
    public void MetadataReadsOnlyWhenItIsAJsonObject(string metadata, string read)
    {
        // Fields that are missing from the object fall back to zero and false, so a record with
        // just a player count reads as 1/0/False. Text that is not an object gives null instead of
        // throwing.
        var found = GetMetadata(new MatchInfo { metadata = metadata });

        Assert.Equal(read, found is null ? "" : $"{found.current_players}/{found.max_players}/{found.has_password}");
        Assert.Null(GetMetadata(null));
    }

    [Fact]
    public void ARoomsPingIsItsBeaconsAndMinusOneWithoutBeaconOrEntry()
    {
        var room = new MatchInfo { fqdn = "sa-east.local" };
        // No beacon component is attached yet, which has to give -1 and not an error.
        Assert.Equal(-1, client.GetPingMatch(room));

        // The ping is written straight into the dictionary, so nothing needs fetching. The runtime
        // is still set to server, where the component does not load beacons by itself.
        client.beacons = client.GameObject.AddComponent<HostBackendBeacons>();
        client.beacons.BeaconPings["sa-east.local"] = 42;

        Assert.Equal(42, client.GetPingMatch(room));
        Assert.Equal(-1, client.GetPingMatch(new MatchInfo { fqdn = "us-east.local" }));
        Assert.Equal(-1, client.GetPingMatch(new MatchInfo()));
    }

    [Fact]
    public void ASecondBackendClientSwitchesItsOwnObjectOffAndTheFirstStaysTheInstance()
    {
        // The constructor's client came first and owns the instance. The second one switches off
        // while it is being added, so no frame has to be stepped.
        var second = new GameObject("Second").AddComponent<HostBackendClient>();

        Assert.Same(client, Instance);
        Assert.False(second.GameObject.ActiveSelf);
    }
}
