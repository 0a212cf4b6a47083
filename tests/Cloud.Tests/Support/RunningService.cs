/*
 * Starts the whole cloud service in the test process and talks to it over HTTP as a client would.
 * StartAsync creates the data folder, lets the test adjust the options, starts the service and
 * then points Http at the address it reports. The request helpers build on SendAsync, except for
 * sign-in, which posts directly and throws on a failed status. DisposeAsync must run at the end,
 * since it stops the service and removes the folder.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Cloud.Tests.Support;

/// <summary>The service started for real on 127.0.0.1 on a free port, on SQLite in a temporary data folder and a manual clock.</summary>
public sealed class RunningService : IAsyncDisposable
{
    /// <summary>
    /// A concurrent queue, because the service may log from its own threads while a test reads the
    /// log.
    /// </summary>
    private readonly ConcurrentQueue<string> log = new();

    private RunningService(string dataDir, ManualClock clock)
    {
        DataDir = dataDir;
        Clock = clock;
    }

    public string DataDir { get; }

    public ManualClock Clock { get; }

    public CloudService Service { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public IReadOnlyCollection<string> Log => log;

    /// <summary>The deployer the service was started with (the test's fake), or null when it runs its own.</summary>
    public Cloud.Deploy.IServerDeployer? Deployer { get; private set; }

    /// <param name="deployer">Deploys rooms' servers (a <see cref="FakeServerDeployer"/> for store-level tests); null: real processes.</param>
    public static async Task<RunningService> StartAsync(Func<CloudOptions, CloudOptions>? configure = null, Cloud.Deploy.IServerDeployer? deployer = null)
    {
        var running = new RunningService(Directory.CreateTempSubdirectory("cloud-service-").FullName, new ManualClock());
        var options = new CloudOptions { DataDir = running.DataDir };
        // The callback receives options that already hold the temporary folder and returns the
        // ones to use; with no callback, or a null result, the defaults stay.
        options = configure?.Invoke(options) ?? options;
        running.Deployer = deployer;
        running.Service = await CloudService.StartAsync(options, running.Clock, running.log.Enqueue, deployer);
        running.Http = new HttpClient { BaseAddress = new Uri(running.Service.Url), Timeout = TimeSpan.FromSeconds(20) };
        return running;
    }

    /// <summary>A new anonymous player's sign-in answer.</summary>
    public async Task<JsonElement> SignInAsync(string? sessionToken = null)
    {
        var answer = await Http.PostAsJsonAsync("/auth/v1/anonymous", new { sessionToken });
        answer.EnsureSuccessStatusCode();
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// Each call signs in without a session token, so two calls give the tokens of two different
    /// players.
    /// </summary>
    public async Task<string> TokenAsync() => (await SignInAsync()).GetProperty("idToken").GetString()!;

    public async Task<(int Status, JsonElement Body)> SendAsync(HttpMethod method, string path, string? token, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Ready-made HttpContent goes out unchanged, for bodies that are not plain JSON; anything
        // else is serialized. Disposing the request disposes its content too, so such a body
        // serves one call.
        if (body is not null) request.Content = body is HttpContent content ? content : JsonContent.Create(body);
        using var answer = await Http.SendAsync(request);
        string text = await answer.Content.ReadAsStringAsync();
        // A failed status is returned, not thrown, so tests can assert on refusals. An empty body
        // gives a default element, whose ValueKind is Undefined; Clone makes the element
        // independent of its document.
        return ((int)answer.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    public Task<(int Status, JsonElement Body)> PostAsync(string path, string? token, object? body = null) => SendAsync(HttpMethod.Post, path, token, body);

    public async Task<JsonElement> CreateLobbyAsync(string token, string name = "Comboio", int maxPlayers = 4, bool isPrivate = false)
    {
        var (status, body) = await PostAsync("/lobby/v1/lobbies", token, new
        {
            name,
            maxPlayers,
            isPrivate,
            data = new Dictionary<string, object> { ["joinCode"] = new { value = "ABC234", visibility = "public" } },
        });
        Assert.Equal(200, status);
        return body;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        // Pooled connections can keep the database file open after the service has stopped, which
        // can block deleting the folder on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(DataDir, recursive: true);
    }
}
