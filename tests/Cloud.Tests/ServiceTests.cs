/*
 * Starts the whole service for each test through RunningService and talks to it over HTTP,
 * checking status codes and JSON bodies. A test first signs in to get tokens, one for each player
 * it needs, then creates a lobby or allocation before joining it. The service runs on a clock the
 * tests advance, which is how tokens expire and lobbies vanish without waiting. The relay tests go
 * past HTTP: they verify credentials with the service's own key and open real UDP connections with
 * them. Others read what the service leaves behind, its log and the profile in its data directory.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Cloud.Relays;
using Cloud.Tests.Support;
using Relay;

namespace Cloud.Tests;

public sealed class ServiceTests
{
    /// <summary>
    /// The id in these paths is "any", which no test step creates. A 401 therefore also shows that
    /// the token is checked before the lobby or allocation is looked up, which would give 404.
    /// </summary>
    public static TheoryData<string, string> CallsNeedingAToken => new()
    {
        { "POST", "/lobby/v1/lobbies" },
        { "GET", "/lobby/v1/lobbies/any" },
        { "POST", "/lobby/v1/lobbies/any/join" },
        { "DELETE", "/lobby/v1/lobbies/any/players/p_x" },
        { "POST", "/lobby/v1/lobbies/any/heartbeat" },
        { "POST", "/lobby/v1/lobbies/query" },
        { "POST", "/relay/v1/allocations" },
        { "POST", "/relay/v1/allocations/any/joincode" },
        { "POST", "/relay/v1/joins" },
    };

    [Theory]
    [MemberData(nameof(CallsNeedingAToken))]
    public async Task EveryCallButSignInNeedsAValidToken(string method, string path)
    {
        await using var cloud = await RunningService.StartAsync();
        string token = await cloud.TokenAsync();

        foreach (var wrong in new[] { null, "not-a-token" })
        {
            var (status, body) = await cloud.SendAsync(new HttpMethod(method), path, wrong, new { });
            Assert.Equal(401, status);
            Assert.Equal(401, body.GetProperty("status").GetInt32());
            Assert.Equal("Unauthorized", body.GetProperty("code").GetString());
        }
        // One hour is the 3600 seconds that sign-in reports as expiresIn, so a token that was good
        // is refused from the very second its life ends.
        cloud.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(401, (await cloud.SendAsync(new HttpMethod(method), path, token, new { })).Status);
    }

    [Fact]
    public async Task ASessionTokenKeepsThePlayerAcrossSignIns()
    {
        await using var cloud = await RunningService.StartAsync();
        var first = await cloud.SignInAsync();
        // Passing the session token of the first sign-in must lead back to the same playerId.
        var again = await cloud.SignInAsync(first.GetProperty("sessionToken").GetString());
        // A client with no session token may send an empty body, even under a JSON content type,
        // and must still be signed in.
        var empty = await cloud.Http.PostAsync("/auth/v1/anonymous", new StringContent("", Encoding.UTF8, "application/json"));

        Assert.Equal(first.GetProperty("playerId").GetString(), again.GetProperty("playerId").GetString());
        Assert.StartsWith("p_", first.GetProperty("playerId").GetString());
        Assert.Equal(3600, first.GetProperty("expiresIn").GetInt32());
        Assert.Equal(200, (int)empty.StatusCode);
    }

    [Fact]
    public async Task PlayersRemoveOnlyThemselvesAndOnlyTheHostHeartbeats()
    {
        await using var cloud = await RunningService.StartAsync();
        string host = await cloud.TokenAsync(), guest = await cloud.TokenAsync();
        var lobby = await cloud.CreateLobbyAsync(host);
        string id = lobby.GetProperty("id").GetString()!, hostId = lobby.GetProperty("hostId").GetString()!;
        var (_, joined) = await cloud.PostAsync($"/lobby/v1/lobbies/{id}/join", guest);
        // The host is the first player and the joiner is added after it, so index 1 is the guest.
        string guestId = joined.GetProperty("players")[1].GetProperty("id").GetString()!;

        // Being host gives no right to remove others: the only player a token can remove is its
        // own. The refusals come first, while the guest is still a member.
        var (kick, kickBody) = await cloud.SendAsync(HttpMethod.Delete, $"/lobby/v1/lobbies/{id}/players/{guestId}", host);
        Assert.Equal(403, kick);
        Assert.Equal("Forbidden", kickBody.GetProperty("code").GetString());
        Assert.Equal(403, (await cloud.SendAsync(HttpMethod.Delete, $"/lobby/v1/lobbies/{id}/players/{hostId}", guest)).Status);
        Assert.Equal(403, (await cloud.PostAsync($"/lobby/v1/lobbies/{id}/heartbeat", guest)).Status);
        Assert.Equal(204, (await cloud.PostAsync($"/lobby/v1/lobbies/{id}/heartbeat", host)).Status);

        Assert.Equal(204, (await cloud.SendAsync(HttpMethod.Delete, $"/lobby/v1/lobbies/{id}/players/{guestId}", guest)).Status);
        var (_, after) = await cloud.SendAsync(HttpMethod.Get, $"/lobby/v1/lobbies/{id}", host);
        // One player is left, so the guest's own removal worked and the refused removal of the
        // host changed nothing.
        Assert.Equal(1, after.GetProperty("players").GetArrayLength());
    }

    [Fact]
    public async Task FullAndVanishedLobbiesGiveTheLobbyErrors()
    {
        await using var cloud = await RunningService.StartAsync();
        string host = await cloud.TokenAsync(), second = await cloud.TokenAsync(), third = await cloud.TokenAsync();
        // The host takes up one of the two places, so the second player fills the lobby and the
        // third is refused.
        string id = (await cloud.CreateLobbyAsync(host, maxPlayers: 2)).GetProperty("id").GetString()!;
        Assert.Equal(200, (await cloud.PostAsync($"/lobby/v1/lobbies/{id}/join", second)).Status);

        var (full, fullBody) = await cloud.PostAsync($"/lobby/v1/lobbies/{id}/join", third);
        Assert.Equal(409, full);
        Assert.Equal("LobbyFull", fullBody.GetProperty("code").GetString());

        // No heartbeat was sent, so after 31 seconds the lobby is gone. The tokens last an hour
        // and are still good, which is why the calls below give 404 and not 401.
        cloud.Clock.Advance(TimeSpan.FromSeconds(31));
        // The host's own token is used, so not even the host can bring the lobby back with a late
        // heartbeat.
        foreach (var (method, path) in new[] { (HttpMethod.Get, $"/lobby/v1/lobbies/{id}"), (HttpMethod.Post, $"/lobby/v1/lobbies/{id}/join"), (HttpMethod.Post, $"/lobby/v1/lobbies/{id}/heartbeat") })
        {
            var (status, body) = await cloud.SendAsync(method, path, host);
            Assert.Equal(404, status);
            Assert.Equal("NotFound", body.GetProperty("code").GetString());
        }
        var (_, listed) = await cloud.PostAsync("/lobby/v1/lobbies/query", host, new { count = 60 });
        Assert.Equal(0, listed.GetProperty("results").GetArrayLength());
    }

    [Fact]
    public async Task TheQueryListsPublicLobbiesAndRefusesWhatItDoesNotKnow()
    {
        await using var cloud = await RunningService.StartAsync();
        string token = await cloud.TokenAsync();
        await cloud.CreateLobbyAsync(token, "Sala Aberta");
        await cloud.CreateLobbyAsync(token, "Sala Fechada", isPrivate: true);
        // Sets the creation times apart, so that "created" with asc false has one right answer:
        // "Outra aberta", the later one, comes first.
        cloud.Clock.Advance(TimeSpan.FromSeconds(1));
        await cloud.CreateLobbyAsync(token, "Outra aberta");

        var (_, all) = await cloud.PostAsync("/lobby/v1/lobbies/query", token, new { count = 60, order = new[] { new { field = "created", asc = false } } });
        // The upper-case "SALA" must match "Sala Aberta", so the search ignores case. "Sala
        // Fechada" contains the word as well, but is private and stays out.
        var (_, filtered) = await cloud.PostAsync("/lobby/v1/lobbies/query", token, new { filters = new[] { new { field = "name", op = "contains", value = "SALA" } } });
        Assert.Equal(new[] { "Outra aberta", "Sala Aberta" }, all.GetProperty("results").EnumerateArray().Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(new[] { "Sala Aberta" }, filtered.GetProperty("results").EnumerateArray().Select(l => l.GetProperty("name").GetString()));

        // Field and operator have to fit each other: "contains" works on name above but not on
        // maxPlayers, and "eq" is refused on name. Ordering by name is refused too, as is a count
        // of 101, where 60 was accepted. An unsupported query must fail openly, not be answered as
        // if the filter were absent.
        Assert.Equal(400, (await cloud.PostAsync("/lobby/v1/lobbies/query", token, new { filters = new[] { new { field = "maxPlayers", op = "contains", value = "4" } } })).Status);
        Assert.Equal(400, (await cloud.PostAsync("/lobby/v1/lobbies/query", token, new { filters = new[] { new { field = "name", op = "eq", value = "x" } } })).Status);
        Assert.Equal(400, (await cloud.PostAsync("/lobby/v1/lobbies/query", token, new { order = new[] { new { field = "name", asc = true } } })).Status);
        Assert.Equal(400, (await cloud.PostAsync("/lobby/v1/lobbies/query", token, new { count = 101 })).Status);
    }

    [Fact]
    public async Task AnAllocationItsJoinCodeAndAJoinOfferOnlyUdpWithCredentialsTheRelayAccepts()
    {
        await using var cloud = await RunningService.StartAsync();
        string host = await cloud.TokenAsync(), joiner = await cloud.TokenAsync();

        var (status, allocation) = await cloud.PostAsync("/relay/v1/allocations", host, new { maxConnections = 3 });
        Assert.Equal(200, status);
        string allocationId = allocation.GetProperty("allocationId").GetString()!;
        var endpoint = Assert.Single(allocation.GetProperty("serverEndpoints").EnumerateArray());
        Assert.Equal("udp", endpoint.GetProperty("connectionType").GetString());
        Assert.Equal("127.0.0.1", endpoint.GetProperty("host").GetString());
        // The port is compared with the one the running relay is bound to, so the offer must lead
        // to a live socket.
        Assert.Equal(cloud.Service.Relay.Relay!.EndPoint.Port, endpoint.GetProperty("port").GetInt32());
        // Verify uses the relay's own key, so a grant comes back only for a credential the relay
        // would take.
        var hostGrant = RelayCredential.Verify(cloud.Service.Relay.Key, allocation.GetProperty("hostCredential").GetString()!);
        Assert.Equal((allocationId, RelayRole.Host, 3), (hostGrant!.AllocationId, hostGrant.Role, hostGrant.MaxConnections));
        // The expiry counts from the service's clock, which stands still in this test. It may fall
        // up to a second short of the full life, but not beyond it.
        Assert.InRange(hostGrant.Expires, cloud.Clock.GetUtcNow() + RelayEndpoints.CredentialLife - TimeSpan.FromSeconds(1), cloud.Clock.GetUtcNow() + RelayEndpoints.CredentialLife);

        var (_, code) = await cloud.PostAsync($"/relay/v1/allocations/{allocationId}/joincode", host);
        string joinCode = code.GetProperty("joinCode").GetString()!;
        // The joiner holds a valid token but did not make the allocation, so it gets 403 when
        // asking for a code.
        Assert.Equal(403, (await cloud.PostAsync($"/relay/v1/allocations/{allocationId}/joincode", joiner)).Status);
        var (joinStatus, join) = await cloud.PostAsync("/relay/v1/joins", joiner, new { joinCode });
        Assert.Equal(200, joinStatus);
        Assert.Equal(allocationId, join.GetProperty("allocationId").GetString());
        Assert.DoesNotContain(join.GetProperty("serverEndpoints").EnumerateArray(), e => e.GetProperty("connectionType").GetString() is "tcp" or "wss");
        // The joiner's credential names the same allocation but the Client role, and carries the
        // limit of 3 the host asked for, though the joiner never sent one.
        var joinGrant = RelayCredential.Verify(cloud.Service.Relay.Key, join.GetProperty("credential").GetString()!);
        Assert.Equal((allocationId, RelayRole.Client, 3), (joinGrant!.AllocationId, joinGrant.Role, joinGrant.MaxConnections));

        var (unknown, unknownBody) = await cloud.PostAsync("/relay/v1/joins", joiner, new { joinCode = "ZZZZZZ" });
        Assert.Equal((404, "NotFound"), (unknown, unknownBody.GetProperty("code").GetString()));
        // An allocation needs room for at least one connection, so zero is refused.
        Assert.Equal(400, (await cloud.PostAsync("/relay/v1/allocations", host, new { maxConnections = 0 })).Status);
    }

    [Fact]
    public async Task CredentialsFromTheServiceOpenItsRelayAndARelayStartedOnItsOwnThatReadsTheKeyFile()
    {
        await using var cloud = await RunningService.StartAsync();
        string host = await cloud.TokenAsync(), joiner = await cloud.TokenAsync();
        var (_, allocation) = await cloud.PostAsync("/relay/v1/allocations", host, new { maxConnections = 1 });
        string allocationId = allocation.GetProperty("allocationId").GetString()!;
        var (_, code) = await cloud.PostAsync($"/relay/v1/allocations/{allocationId}/joincode", host);
        var (_, join) = await cloud.PostAsync("/relay/v1/joins", joiner, new { joinCode = code.GetProperty("joinCode").GetString() });
        // This relay shares only the key with the service, resolved from the service's data
        // directory. It has to start after the service, when the key is there. Accepting the
        // credentials then shows that they carry all a relay needs to know.
        using var separate = UdpRelay.Start(new RelayOptions { Key = RelayKey.Resolve(null, cloud.DataDir) });

        // The same two credentials are used on both relays in turn, so they must not be spent by
        // the first use.
        foreach (var relay in new[] { cloud.Service.Relay.Relay!, separate })
        {
            using var hostPeer = RelayPeer.Host(relay.EndPoint, allocation.GetProperty("hostCredential").GetString()!);
            // The host must have its answer before the joiner starts, so that the relay already
            // knows the allocation when the client credential arrives.
            RelayPeer.PollUntil(() => hostPeer.Answers.Count > 0, "the host's answer", hostPeer);
            using var joinerPeer = RelayPeer.Joiner(relay.EndPoint, join.GetProperty("credential").GetString()!);
            RelayPeer.PollUntil(() => joinerPeer.Answers.Count > 0, "the joiner's answer", joinerPeer);
            joinerPeer.Connect();
            RelayPeer.PollUntil(() => hostPeer.Peers.Count == 1 && joinerPeer.Peers.Count == 1, "the joiner connected through the relay", hostPeer, joinerPeer);

            // The host may be answered more than once while it is polled, so repeats are folded;
            // the joiner must have exactly one answer.
            Assert.Equal(new[] { UdpRelay.Accepted }, hostPeer.Answers.Distinct());
            Assert.Equal(new[] { UdpRelay.Accepted }, joinerPeer.Answers);
        }
    }

    [Fact]
    public async Task TheWithholdSettingListsNoEndpoint()
    {
        await using var cloud = await RunningService.StartAsync(o => o with { WithholdUdp = true });
        string host = await cloud.TokenAsync();

        var (_, allocation) = await cloud.PostAsync("/relay/v1/allocations", host, new { maxConnections = 1 });

        // The allocation still succeeds and the list is present but empty; GetProperty would throw
        // if the field were missing.
        Assert.Equal(0, allocation.GetProperty("serverEndpoints").GetArrayLength());
    }

    [Fact]
    public async Task MalformedAndOversizedBodiesAreRefusedWithTheErrorBody()
    {
        await using var cloud = await RunningService.StartAsync();
        string token = await cloud.TokenAsync();

        // JSON cut off in the middle cannot come from serializing an object, so the body is sent
        // as ready-made text.
        var (bad, badBody) = await cloud.PostAsync("/lobby/v1/lobbies", token, new StringContent("{\"name\":", Encoding.UTF8, "application/json"));
        // Two limits are told apart: a body of over 100,000 characters is refused for its size
        // with 413, while a name of 65 characters in a small body is refused with 400.
        var (huge, hugeBody) = await cloud.PostAsync("/lobby/v1/lobbies", token,
            new StringContent(JsonSerializer.Serialize(new { name = new string('x', 100_000), maxPlayers = 4 }), Encoding.UTF8, "application/json"));
        var (longName, _) = await cloud.PostAsync("/lobby/v1/lobbies", token, new { name = new string('x', 65), maxPlayers = 4 });

        Assert.Equal((400, "BadRequest"), (bad, badBody.GetProperty("code").GetString()));
        Assert.Equal(413, huge);
        // The size refusal must carry the JSON error body as well, not just the status line.
        Assert.Equal(413, hugeBody.GetProperty("status").GetInt32());
        Assert.Equal(400, longName);
    }

    [Fact]
    public async Task TheLogNeverCarriesATokenOrCredential()
    {
        await using var cloud = await RunningService.StartAsync();
        var signIn = await cloud.SignInAsync();
        string token = signIn.GetProperty("idToken").GetString()!;
        await cloud.CreateLobbyAsync(token);
        var (_, allocation) = await cloud.PostAsync("/relay/v1/allocations", token, new { maxConnections = 2 });
        var (_, code) = await cloud.PostAsync($"/relay/v1/allocations/{allocation.GetProperty("allocationId").GetString()}/joincode", token);
        // The host joins its own allocation, which is enough to make the service issue a client
        // credential to look for.
        var (_, join) = await cloud.PostAsync("/relay/v1/joins", token, new { joinCode = code.GetProperty("joinCode").GetString() });

        string[] secrets = [token, signIn.GetProperty("sessionToken").GetString()!, allocation.GetProperty("hostCredential").GetString()!, join.GetProperty("credential").GetString()!];
        // Shows that the log was really captured; with an empty log the check below would pass
        // without proving anything.
        Assert.Contains(cloud.Log, line => line.Contains("signed in"));
        // Looks for each whole secret inside each line, so one embedded in a path or message is
        // caught too.
        Assert.DoesNotContain(cloud.Log, line => secrets.Any(secret => line.Contains(secret)));
    }

    [Fact]
    public async Task TheLocalProfileNamesTheServiceAndItsRelay()
    {
        await using var cloud = await RunningService.StartAsync();

        var profile = JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(Path.Combine(cloud.DataDir, OnlineProfile.FileName)));

        Assert.Equal(cloud.Service.Url, profile.GetProperty("serviceUrl").GetString());
        Assert.StartsWith("http://127.0.0.1:", cloud.Service.Url);
        Assert.Equal("127.0.0.1", profile.GetProperty("relayHost").GetString());
        // Address and port must be those of the running service and relay, since a client reading
        // the profile connects to what it names.
        Assert.Equal(cloud.Service.Relay.Relay!.EndPoint.Port, profile.GetProperty("relayPort").GetInt32());
        // No temporary file may be left beside the finished profile.
        Assert.Empty(Directory.GetFiles(cloud.DataDir, "*.tmp"));
    }
}
