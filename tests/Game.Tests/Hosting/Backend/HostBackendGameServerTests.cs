/*
 * Pins down what the server component sends to the backend, and when, by running it in a
 * BackendServerRig on stepped time. A test prepares the deployment variables, builds the rig,
 * steps to a chosen second and then checks the recorded requests, the log or the quit state. The
 * step targets are picked around three moments: registration at the start, a first update after
 * about 1 s with a period of 10 s, and shutdown after 90 s without players. Where the log matters,
 * its capture is opened before the rig is built.
 */
using System.Net;
using Engine.Logging;
using Engine.Timing;
using Game.Hosting.Backend;
using Game.Multiplayer;

namespace Game.Tests.Hosting.Backend;

public sealed class HostBackendGameServerTests
{
    /// <summary>
    /// Written as it stands inside a request body, where the metadata is a JSON string and its
    /// quotes are escaped.
    /// </summary>
    private const string Metadata = "{\\\"max_players\\\":6,\\\"current_players\\\":0,\\\"has_password\\\":true}";

    [Theory]
    // request id, on the server platform
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("req_1", false)]
    public void WithoutARequestIdOrOffTheServerNothingIsSent(string? requestId, bool linuxServer)
    {
        var environment = BackendServerRig.Deployment();
        environment["ARBITRIUM_REQUEST_ID"] = requestId;
        using var rig = new BackendServerRig(environment, linuxServer);

        // Two minutes also passes the 90 s without players, so a watch that ran anyway would show
        // up as a removal request or a quit.
        rig.RunUntil(120f);

        Assert.Empty(rig.Requests);
        Assert.False(HostBackendGameServer.IsEdgegap);
        Assert.False(rig.Server.Started);
        Assert.False(rig.QuitRequested);
    }

    [Fact]
    public void TheRoomIsConfiguredFromTheVariablesAndRegisteredByteForByte()
    {
        using var log = new LogCapture();
        using var rig = new BackendServerRig(BackendServerRig.Deployment());

        // Stops well short of the first update at about 1 s, so the registration is the only
        // request.
        rig.RunUntil(0.1f);

        var register = Assert.Single(rig.Requests);
        Assert.Equal(("POST", "/backend_vantorra/server/register"), (register.Method, register.Path));
        Assert.Equal("{\"server_id\":\"srv_1\",\"server_name\":\"Comboio Sul\",\"address\":\"127.0.0.1\",\"port\":7800,\"metadata\":\"" + Metadata + "\",\"version\":\"1.0.0\",\"tags\":[\"br\",\"sul\"]}",
            register.Body);
        Assert.Equal(BackendServerRig.ServerKey, register.Headers["X-Server-Secret"]);
        Assert.StartsWith("application/json", register.Headers["Content-Type"]);
        Assert.True(HostBackendGameServer.IsEdgegap);
        Assert.Equal(("Comboio Sul", 6), (HostBackendGameServer.ServerName, HostBackendGameServer.MaxPlayers));
        Assert.Equal(("Comboio Sul", 6), (RoomMultiplayerManager.RoomName, RoomMultiplayerManager.MaxPlayers));
        Assert.True(log.Contains("[Start Server] Iniciando Servidor: srv_1 request_id: req_1 public_ip: 127.0.0.1 port: 7800 with password true max_players: 6"));
        Assert.True(log.Contains("Registrando servidor: srv_1"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("segredo-123") || m.Contains(BackendServerRig.ServerKey) || m.Contains("delete-token-of-the-test"));
    }

    /// <summary>
    /// Empty pieces between commas are dropped from the tags, and an empty or unset variable falls
    /// back to the component's own tags. The password has no such fallback: an empty or unset
    /// variable clears the one set on the component, so the room ends up open.
    /// </summary>
    [Theory]
    // tags variable, password variable (null: unset), tags sent, has_password
    [InlineData("br,,sul", "x", "[\"br\",\"sul\"]", true)]
    [InlineData(",br,", "x", "[\"br\"]", true)]
    [InlineData("", "x", "[\"cena\"]", true)]
    [InlineData(null, null, "[\"cena\"]", false)]
    [InlineData("br", "", "[\"br\"]", false)]
    public void TagsAndPasswordFollowTheirVariables(string? tagsVariable, string? passwordVariable, string tagsSent, bool hasPassword)
    {
        var environment = BackendServerRig.Deployment();
        environment["ARBITRIUM_DEPLOYMENT_TAGS"] = tagsVariable;
        environment["SERVER_PASSWORD"] = passwordVariable;
        using var rig = new BackendServerRig(environment, scene: server =>
        {
            server.tags = ["cena"];
            server.password = "senha-da-cena";
        });

        rig.RunUntil(0.1f);

        string body = Assert.Single(rig.Requests).Body;
        // The tags are the last field of the body, so the closing brace right after them rules out
        // further entries.
        Assert.EndsWith("\"tags\":" + tagsSent + "}", body);
        Assert.Contains($"\\\"has_password\\\":{(hasPassword ? "true" : "false")}", body);
        Assert.Equal(hasPassword ? "x" : "", rig.Server.password);
    }

    [Fact]
    public void UpdatesGoOneSecondAfterTheStartThenEveryTenSecondsAndAtOnceOnACountChange()
    {
        using var rig = new BackendServerRig(BackendServerRig.Deployment());

        rig.RunUntil(25f);
        float[] periodic = rig.To("POST", "/server/update").Select(r => r.At).ToArray();
        // By 25 s the updates at about 1, 11 and 21 s have gone out and the one at 31 s has not.
        Assert.Equal(3, periodic.Length);
        Assert.InRange(periodic[0], 1f, 1.05f);
        Assert.InRange(periodic[1] - periodic[0], 9.99f, 10.05f);
        Assert.InRange(periodic[2] - periodic[1], 9.99f, 10.05f);
        Assert.Equal("{\"server_id\":\"srv_1\",\"metadata\":\"" + Metadata + "\"}", rig.To("POST", "/server/update").First().Body);

        // The count changes at 25 s, between two periodic updates; a check that runs within about
        // half a second notices it, hence the upper bound of 25.55.
        HostBackendGameServer.CurrentPlayers = 2;
        rig.RunUntil(25.6f);
        var change = rig.To("POST", "/server/update").Last();
        Assert.InRange(change.At, 25f, 25.55f);
        Assert.Contains("\\\"current_players\\\":2", change.Body);
        Assert.Equal(BackendServerRig.ServerKey, change.Headers["X-Server-Secret"]);

        // A join and a leave between two checks send nothing of their own; the next periodic update carries the count.
        rig.RunUntil(26f);
        // The count goes from 2 to 3 and back before a frame is stepped, so the next check sees
        // the 2 it already reported. Stopping at 30 s keeps the periodic update due at about 31 s
        // out of the comparison.
        int before = rig.To("POST", "/server/update").Count();
        HostBackendGameServer.CurrentPlayers = 3;
        HostBackendGameServer.CurrentPlayers = 2;
        rig.RunUntil(30f);
        Assert.Equal(before, rig.To("POST", "/server/update").Count());
        Assert.Single(rig.To("POST", "/server/register"));
    }

    [Fact]
    public void AFailedRegistrationIsLoggedAndNotRetriedWhileTheUpdatesGoOn()
    {
        using var log = new LogCapture();
        using var rig = new BackendServerRig(BackendServerRig.Deployment());
        // Setting the answer after the rig is built is early enough, as the registration goes out
        // only once frames are stepped.
        rig.Answers["/server/register"] = HttpStatusCode.ServiceUnavailable;

        rig.RunUntil(22f);

        Assert.Single(rig.To("POST", "/server/register"));
        // These are the updates at about 1, 11 and 21 s: the 503 on registration does not hold
        // them back.
        Assert.Equal(3, rig.To("POST", "/server/update").Count());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "[Game Server] Request /server/register = error: HTTP/1.1 503 Service Unavailable");
    }

    [Fact]
    public void NinetySecondsWithoutPlayersRemoveTheRoomOnceDeleteTheDeploymentAndQuit()
    {
        using var log = new LogCapture();
        using var rig = new BackendServerRig(BackendServerRig.Deployment());
        // The watch counts unscaled time: a slowed game does not stretch it.
        Time.TimeScale = 0.25f;

        // At a scale of 0.25, 90 unscaled seconds are only 22.5 scaled ones, so a watch on scaled
        // time would still be silent at 91 s.
        rig.RunUntil(89.9f);
        Assert.Empty(rig.To("DELETE", "/server/remove/srv_1"));
        Assert.False(rig.QuitRequested);

        rig.RunUntil(91f);
        var remove = Assert.Single(rig.To("DELETE", "/server/remove/srv_1"));
        Assert.InRange(remove.At, 90f, 90.1f);
        Assert.Equal(BackendServerRig.ServerKey, remove.Headers["X-Server-Secret"]);
        // Two separate requests follow the empty period: the removal carries the server key to the
        // backend, the deletion carries the delete token to the deployment's own address.
        var delete = Assert.Single(rig.To("DELETE", "/edgegap/deployments/req_1"));
        Assert.Equal("delete-token-of-the-test", delete.Headers["authorization"]);
        Assert.Equal("*/*", delete.Headers["Accept"]);
        Assert.Equal(1, rig.NoPlayersEvents);
        Assert.True(rig.Server.IsQuitting);
        Assert.Equal(0, HostBackendGameServer.MaxPlayers);
        Assert.True(log.Contains("[Game Server] No players for 90 seconds, shutting down server."));
        Assert.True(log.Contains("Edgegap deployment deleted successfully."));
        Assert.True(rig.QuitRequested);
        Assert.Equal(0, rig.ExitCode);
    }

    [Theory]
    // delete address set, its answer, what the log says
    [InlineData(true, HttpStatusCode.Unauthorized, "Edgegap DeleteDeployment failed: HTTP/1.1 401 Unauthorized")]
    [InlineData(false, HttpStatusCode.OK, "Edgegap DeleteDeployment skipped: ARBITRIUM_DELETE_URL is not set")]
    public void AFailedOrImpossibleDeletionIsLoggedAndTheProcessStillQuits(bool deleteAddress, HttpStatusCode answer, string message)
    {
        using var log = new LogCapture();
        var environment = BackendServerRig.Deployment();
        if (!deleteAddress) environment["ARBITRIUM_DELETE_URL"] = null;
        using var rig = new BackendServerRig(environment);
        rig.Answers["/edgegap/deployments/req_1"] = answer;
        // The room's removal fails in both cases as well, so neither failed call may stop the
        // shutdown.
        rig.Answers["/server/remove/srv_1"] = HttpStatusCode.InternalServerError;

        rig.RunUntil(91f);

        Assert.True(log.Contains(message));
        Assert.True(log.Contains("Failed to remove server"));
        Assert.Single(rig.To("DELETE", "/server/remove/srv_1"));
        Assert.True(rig.QuitRequested);
        Assert.Equal(0, rig.ExitCode);
    }

    [Fact]
    public void APlayerInTheRoomRestartsTheNoPlayersWatch()
    {
        using var rig = new BackendServerRig(BackendServerRig.Deployment());

        rig.RunUntil(80f);
        HostBackendGameServer.CurrentPlayers = 1;
        rig.RunUntil(85f);
        HostBackendGameServer.CurrentPlayers = 0;
        // Counted from the start, the watch would end at 90 s; counted from the last moment with a
        // player, 85 s, it ends at 175 s. So at 170 s there must be no removal yet.
        rig.RunUntil(170f);
        Assert.Empty(rig.To("DELETE", "/server/remove/srv_1"));

        rig.RunUntil(177f);
        var remove = Assert.Single(rig.To("DELETE", "/server/remove/srv_1"));
        Assert.InRange(remove.At, 175f, 176f);
        Assert.Equal(1, rig.NoPlayersEvents);
    }

    [Theory]
    // variable, value, what the log says
    [InlineData("ARBITRIUM_PORT_GAMEPORT_EXTERNAL", "sete", "ARBITRIUM_PORT_GAMEPORT_EXTERNAL is not a decimal number from 1 to 65535: 'sete'")]
    [InlineData("ARBITRIUM_PORT_GAMEPORT_EXTERNAL", "-7800", "ARBITRIUM_PORT_GAMEPORT_EXTERNAL is not a decimal number")]
    [InlineData("ARBITRIUM_PORT_GAMEPORT_EXTERNAL", "70000", "ARBITRIUM_PORT_GAMEPORT_EXTERNAL is not a decimal number")]
    [InlineData("SERVER_MAX_PLAYERS", "4.5", "SERVER_MAX_PLAYERS is not a decimal number")]
    [InlineData("SERVER_MAX_PLAYERS", "0", "SERVER_MAX_PLAYERS is not a decimal number")]
    public void AnUnreadablePortOrCapacityRegistersNothingAndEndsTheProcessWithAFailure(string variable, string value, string message)
    {
        using var log = new LogCapture();
        var environment = BackendServerRig.Deployment();
        // A sign, a fraction, a zero capacity and a port above 65535 are refused just like plain
        // text, and no default takes their place.
        environment[variable] = value;
        using var rig = new BackendServerRig(environment);

        // Long enough for the registration and the updates at about 1 and 11 s, had the server
        // started.
        rig.RunUntil(15f);

        Assert.Empty(rig.Requests);
        Assert.False(rig.Server.Started);
        Assert.True(rig.QuitRequested);
        Assert.Equal(HostBackendGameServer.BadEnvironmentExitCode, rig.ExitCode);
        // Keeps the constant itself from being 0, which the comparison above would accept.
        Assert.NotEqual(0, rig.ExitCode);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message));
    }

    [Theory]
    // backend address, server key, what the log says
    [InlineData("", BackendServerRig.ServerKey, "The backend address cannot be used")]
    [InlineData("ftp://127.0.0.1/backend_vantorra", BackendServerRig.ServerKey, "The backend address cannot be used")]
    [InlineData(BackendServerRig.BackendUrl, "", "No server key to report to the backend with")]
    public void ADeploymentWithNoUsableBackendEndsTheProcessWithAFailure(string backendUrl, string serverKey, string message)
    {
        using var log = new LogCapture();
        // The callback runs after the rig has put in its own address and key, so the values of the
        // row are the ones the component starts with.
        using var rig = new BackendServerRig(BackendServerRig.Deployment(), scene: server =>
        {
            server.backendUrl = backendUrl;
            server.serverSecretKey = serverKey;
        });

        rig.RunUntil(5f);

        Assert.Empty(rig.Requests);
        Assert.Equal(HostBackendGameServer.BadEnvironmentExitCode, rig.ExitCode);
        Assert.True(log.Contains(message));
    }
}
