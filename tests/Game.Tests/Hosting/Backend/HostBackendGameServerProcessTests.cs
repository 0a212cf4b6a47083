/*
 * Starts the game as a separate process against a scripted HTTP backend and judges it by its exit
 * code, its logs and the requests it sent. Environment supplies the deployment variables, with the
 * backend's own address and a free UDP port put in; a test may replace one entry before launching.
 * The backend has to be started first, because its address goes into those variables, and its
 * answers are scripted before the launch so that the first request finds them.
 */
using Game.Core;
using Game.Hosting.Backend;
using Game.Multiplayer;
using Game.Tests.Support;

namespace Game.Tests.Hosting.Backend;

/// <summary>The built game started as the backend deploys it: <c>--server --port P</c> with the deployment's variables.</summary>
public sealed class HostBackendGameServerProcessTests
{
    private const string ServerKey = "server-key-of-the-process-test";
    private const string Password = "segredo-do-processo";
    private const string DeleteToken = "delete-token-of-the-process-test";

    /// <summary>
    /// The port goes in as the external one and the tests pass the same number to --port, so the
    /// address the server reports is the one it listens on.
    /// </summary>
    private static Dictionary<string, string?> Environment(ScriptableHttpServer backend, int port) => new()
    {
        ["TRUCKGAME_BACKENDURL"] = backend.Url + "/backend_vantorra",
        ["TRUCKGAME_SERVERSECRETKEY"] = ServerKey,
        ["ARBITRIUM_REQUEST_ID"] = "req_9",
        ["SERVER_ID"] = "srv_9",
        ["ARBITRIUM_PUBLIC_IP"] = "127.0.0.1",
        ["ARBITRIUM_PORT_GAMEPORT_EXTERNAL"] = port.ToString(),
        ["ARBITRIUM_DEPLOYMENT_TAGS"] = "br",
        ["SERVER_NAME"] = "Comboio do Processo",
        ["SERVER_VERSION"] = "1.0.0",
        ["SERVER_PASSWORD"] = Password,
        ["SERVER_MAX_PLAYERS"] = "6",
        ["ARBITRIUM_DELETE_URL"] = backend.Url + "/backend_vantorra/edgegap/deployments/req_9",
        ["ARBITRIUM_DELETE_TOKEN"] = DeleteToken,
    };

    [Fact]
    public void TheDeployedServerListensRegistersAndUpdatesWithoutLoggingASecret()
    {
        using var backend = ScriptableHttpServer.Start();
        backend.On("POST", "/backend_vantorra/server/register", ScriptedAnswer.Text(200));
        backend.On("POST", "/backend_vantorra/server/update", ScriptedAnswer.Text(200));
        using var data = new TempFolder();
        int port = OfflineGameMode.FindFreeUdpPort();

        using var game = RealGame.Launch(data.Path, false, Environment(backend, port), "--server", "--port", port.ToString(), "--bind", "127.0.0.1", "--frames", "240");
        var run = game.WaitForExit();

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        var register = Assert.Single(backend.RequestsTo("POST", "/backend_vantorra/server/register"));
        Assert.Equal(ServerKey, register.Header("X-Server-Secret"));
        // The metadata is itself JSON carried as a string, hence the doubled escaping; with nobody
        // connected current_players is 0, and the password shows only as has_password.
        Assert.Equal($"{{\"server_id\":\"srv_9\",\"server_name\":\"Comboio do Processo\",\"address\":\"127.0.0.1\",\"port\":{port}," +
            "\"metadata\":\"{\\\"max_players\\\":6,\\\"current_players\\\":0,\\\"has_password\\\":true}\",\"version\":\"1.0.0\",\"tags\":[\"br\"]}", register.BodyText);
        Assert.NotEmpty(backend.RequestsTo("POST", "/backend_vantorra/server/update"));
        // The room listens first, then takes its name, capacity and password from the deployment.
        int listening = run.Log.IndexOf($"[DedicatedRoom] Listening on 127.0.0.1:{port}", StringComparison.Ordinal);
        int configured = run.Log.IndexOf($"[Start Server] Iniciando Servidor: srv_9 request_id: req_9 public_ip: 127.0.0.1 port: {port} with password true max_players: 6", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so requiring listening to be at least 0 and
        // configured to be greater proves that both lines exist and come in this order.
        Assert.True(listening >= 0 && configured > listening, run.Log);
        foreach (var secret in new[] { ServerKey, Password, DeleteToken })
        {
            Assert.DoesNotContain(secret, run.Log);
            Assert.DoesNotContain(secret, run.Output);
        }
    }

    [Theory]
    // whether the room's password is the one a --connect client sends (the builds' shared default)
    [InlineData(true)]
    [InlineData(false)]
    public void TheDeploymentsPasswordGuardsTheRoomAndAnAdmittedPlayerReachesTheBackendsCount(bool clientKnowsIt)
    {
        using var backend = ScriptableHttpServer.Start();
        backend.On("POST", "/backend_vantorra/server/register", ScriptedAnswer.Text(200));
        backend.On("POST", "/backend_vantorra/server/update", ScriptedAnswer.Text(200));
        using var serverData = new TempFolder();
        using var clientData = new TempFolder();
        int port = OfflineGameMode.FindFreeUdpPort();
        var environment = Environment(backend, port);
        environment["SERVER_PASSWORD"] = clientKnowsIt ? new RoomSettings().defaultRoomPassword : Password;
        using var server = RealGame.Launch(serverData.Path, false, environment, "--server", "--port", port.ToString(), "--bind", "127.0.0.1", "--seconds", "12");
        // The first request shows that the server is up; a client started earlier could spend its
        // 5 s before anyone listens. The server's 12 s leave room for the whole visit.
        backend.WaitForRequests(1, TimeSpan.FromSeconds(60));

        var client = RealGame.Start(clientData.Path, "--batchmode", "--connect", $"127.0.0.1:{port}", "--name", "Visitante", "--seconds", "5");
        var run = server.WaitForExit();

        Assert.Equal(0, client.ExitCode);
        // The body holds the metadata as an escaped string, so the text searched for includes the
        // backslashes. One update with a count of 1 is enough, since later ones may report 0 again
        // after the client leaves.
        bool counted = backend.RequestsTo("POST", "/backend_vantorra/server/update").Any(r => r.BodyText.Contains("\\\"current_players\\\":1"));
        if (clientKnowsIt)
        {
            Assert.Contains("[RoomMultiplayerManager] SERVER Registrando client Visitante", run.Log);
            Assert.Contains("[Game Server] Player count changed: 1", run.Log);
            Assert.True(counted, string.Join("\n", backend.Requests.Select(r => r.BodyText)));
        }
        else
        {
            Assert.Contains("concluida: Senha do servidor incorreta", run.Log);
            Assert.DoesNotContain("[RoomMultiplayerManager] SERVER Registrando client Visitante", run.Log);
            // A refused client must not reach the count even briefly, so no update may hold a 1.
            Assert.False(counted);
        }
    }

    [Theory]
    [InlineData("ARBITRIUM_PORT_GAMEPORT_EXTERNAL", "sete")]
    [InlineData("SERVER_MAX_PLAYERS", "muitos")]
    public void AnUnreadableNumberEndsTheRealServerWithAFailureCodeBeforeItRegisters(string variable, string value)
    {
        using var backend = ScriptableHttpServer.Start();
        using var data = new TempFolder();
        int port = OfflineGameMode.FindFreeUdpPort();
        var environment = Environment(backend, port);
        // Only this one entry is spoiled; the rest stays valid, so the exit code and the log line
        // can be put down to it.
        environment[variable] = value;

        using var game = RealGame.Launch(data.Path, false, environment, "--server", "--port", port.ToString(), "--bind", "127.0.0.1", "--frames", "600");
        var run = game.WaitForExit();

        Assert.Equal(HostBackendGameServer.BadEnvironmentExitCode, run.ExitCode);
        Assert.Contains($"[Game Server] {variable} is not a decimal number", run.Log);
        // Covers requests of any kind, so neither a registration nor an update was sent.
        Assert.Empty(backend.Requests);
    }
}
