/*
 * Deploys the built game through a running service's HTTP routes and watches real processes, so
 * these tests wait in real time. DeployAsync posts the request and gives the room's id, RoomAsync
 * reads the room's record, and WaitForAsync polls until a probe finds something. One test kills
 * the server from outside, the other lets an empty one run out its ninety seconds; both then
 * expect the room to be gone.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Cloud.Deploy;
using Cloud.Tests.Support;

namespace Cloud.Tests.Backend;

/// <summary>The backend deploying the built game for real: the server registers by itself, a killed one is reaped, an empty one quits by itself.</summary>
public sealed class BackendRealServerTests
{
    [Fact]
    public async Task ADeployedGameRegistersItsRoomAndAKilledOneLeavesTheListWithItsPortFreed()
    {
        await using var cloud = await RunningService.StartAsync();
        string id = await DeployAsync(cloud, "{\"server_name\":\"Comboio Real\",\"server_password\":\"segredo-real\",\"server_version\":\"1.0.0\",\"tags\":[],\"client_ip\":\"\",\"max_players\":3}");
        var server = Assert.Single(cloud.Service.Deployer.Running);

        var room = await WaitForAsync(async () =>
        {
            // The record exists from the deploy on, so finding it is not enough: the probe holds
            // out for READY, which comes with the server's own registration.
            var record = await RoomAsync(cloud, id);
            return record?.GetProperty("status").GetString() == "READY" ? record : null;
        }, "the deployed server to register");
        Assert.Equal(("Comboio Real", "127.0.0.1", server.GamePort), (room!.Value.GetProperty("server_name").GetString(), room.Value.GetProperty("address").GetString(), room.Value.GetProperty("port").GetInt32()));
        Assert.Equal("{\"max_players\":3,\"current_players\":0,\"has_password\":true}", room.Value.GetProperty("metadata").GetString());
        // The process is given both the room's password and the server key, so its output is
        // searched for either.
        string processLog = File.ReadAllText(Path.Combine(server.DataDir, LocalProcessDeployer.ProcessLogName));
        Assert.DoesNotContain("segredo-real", processLog);
        Assert.DoesNotContain(cloud.Service.Keys.ServerKey, processLog);

        // A killed process cannot remove its own room, so what follows has to come from the
        // service noticing the death.
        using (var process = Process.GetProcessById(server.ProcessId)) process.Kill();

        await WaitForAsync(async () => await RoomAsync(cloud, id) is null ? true : (bool?)null, "the killed server's room to go");
        Assert.False(cloud.Service.Deployer.IsRunning(server.Id));
        // The bind is the check: the constructor throws if the killed server's UDP port is still
        // held.
        using var rebind = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, server.GamePort));
    }

    [Fact]
    public async Task ARoomNobodyJoinsLeavesTheListAndItsServerQuitsByItselfAfterNinetySeconds()
    {
        await using var cloud = await RunningService.StartAsync();
        string id = await DeployAsync(cloud, "{\"server_name\":\"Sala Vazia\",\"server_password\":\"\",\"max_players\":2}");
        var server = Assert.Single(cloud.Service.Deployer.Running);
        var ended = new TaskCompletionSource<int>();
        // Subscribed before the wait for registration, so an exit during that wait is caught as
        // well. The id check ignores other servers.
        cloud.Service.Deployer.Exited += (s, code) => { if (s.Id == server.Id) ended.TrySetResult(code); };
        await WaitForAsync(async () => (await RoomAsync(cloud, id))?.GetProperty("status").GetString() == "READY" ? true : (bool?)null, "the room to register");
        var registered = Stopwatch.StartNew();

        int exitCode = await ended.Task.WaitAsync(TimeSpan.FromSeconds(150));

        Assert.Equal(0, exitCode);
        // The stopwatch starts when polling sees READY, somewhat after the registration itself, so
        // the lower bound is 85 and not 90. The upper bound matches the timeout of the wait above.
        Assert.InRange(registered.Elapsed.TotalSeconds, 85, 150);
        Assert.Null(await RoomAsync(cloud, id));
        Assert.Contains(cloud.Log, line => line.Contains("left the list"));
        Assert.Contains(cloud.Log, line => line.Contains("deleted"));
        string gameLog = File.ReadAllText(Path.Combine(server.DataDir, "Player.log"));
        Assert.Contains("[Game Server] No players for 90 seconds, shutting down server.", gameLog);
        Assert.Contains("Edgegap deployment deleted successfully.", gameLog);
    }

    private static async Task<string> DeployAsync(RunningService cloud, string body)
    {
        using var deploy = new HttpRequestMessage(HttpMethod.Post, "/backend_vantorra/edgegap/deploy") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        deploy.Headers.Add("X-Secret-Key", cloud.Service.Keys.ClientKey);
        using var answer = await cloud.Http.SendAsync(deploy);
        Assert.Equal(200, (int)answer.StatusCode);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("server_id").GetString()!;
    }

    private static async Task<JsonElement?> RoomAsync(RunningService cloud, string id)
    {
        using var answer = await cloud.Http.GetAsync("/backend_vantorra/server/get_server/" + id);
        // 404 is an expected answer, meaning that the room is gone, and becomes null. Other
        // failure codes throw, so an outage is not mistaken for a removed room.
        if ((int)answer.StatusCode == 404) return null;
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// T has no constraint, so T? on a value type is just T. Probes must therefore return a
    /// nullable type such as bool? or JsonElement?, which is why callers cast null to bool?. A
    /// plain bool would match at the first call, even when false.
    /// </summary>
    private static async Task<T> WaitForAsync<T>(Func<Task<T?>> probe, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // The probe is tried before the time is checked, so a result that arrives after a slow
            // last call still counts.
            if (await probe() is { } found) return found;
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"Timed out waiting for: {what}");
            await Task.Delay(100);
        }
    }
}
