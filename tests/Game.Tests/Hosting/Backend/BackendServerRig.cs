/*
 * Builds a server component in a test world and lets a test drive it frame by frame while its web
 * requests are answered in memory. The constructor points the static environment lookup, platform
 * flag and web handler at the rig, then creates the components; a test may still fill in Answers
 * before it calls RunUntil, which steps the world. The handler stores what was sent, and Requests
 * and To read it back. Because those hooks are static, a second rig built while one is alive takes
 * them over.
 */
using System.Net;
using Engine.Objects;
using Engine.Timing;
using Game.Hosting;
using Game.Hosting.Backend;
using WebRequest = Engine.Web.WebRequest;

namespace Game.Tests.Hosting.Backend;

/// <summary>
/// A dedicated server's backend registration on the manual clock: the component with its environment, every request
/// it sends answered from a table with no socket and recorded with the unscaled time it was sent at.
/// </summary>
internal sealed class BackendServerRig : IDisposable
{
    public const string BackendUrl = "http://127.0.0.1:9/backend_vantorra";
    public const string ServerKey = "server-key-of-the-test";

    private readonly GameTestWorld world = new();
    private readonly Recorder recorder = new();

    public BackendServerRig(Dictionary<string, string?> environment, bool linuxServer = true, Action<HostBackendGameServer>? scene = null)
    {
        Environment = environment;
        // The dictionary is read when the lookup is called, so an entry changed later is seen by
        // later reads. A missing key and a key holding null both come back as null, which is how a
        // test unsets a variable.
        HostBackendGameServer.Environment = name => Environment.TryGetValue(name, out var value) ? value : null;
        Platform.IsLinuxServer = linuxServer;
        WebRequest.TestHandler = recorder;
        var holder = new GameObject("BackendGameServer");
        Server = holder.AddComponent<HostBackendGameServer>();
        Server.backendUrl = BackendUrl;
        Server.serverSecretKey = ServerKey;
        // Runs after the default address and key are set, so a test's callback can overwrite them,
        // and before the first frame is stepped.
        scene?.Invoke(Server);
        Edgegap = holder.AddComponent<EdgegapServer>();
        Server.OnNoPlayersEvent += () => NoPlayersEvents++;
        // Handlers run in the order they were added: the count goes up first, then the deletion
        // starts.
        Server.OnNoPlayersEvent += Edgegap.DeleteDeploymentAndQuit;
    }

    public static Dictionary<string, string?> Deployment() => new()
    {
        ["ARBITRIUM_REQUEST_ID"] = "req_1",
        ["SERVER_ID"] = "srv_1",
        ["ARBITRIUM_PUBLIC_IP"] = "127.0.0.1",
        ["ARBITRIUM_PORT_GAMEPORT_EXTERNAL"] = "7800",
        ["ARBITRIUM_DEPLOYMENT_TAGS"] = "br,sul",
        ["SERVER_NAME"] = "Comboio Sul",
        ["SERVER_VERSION"] = "1.0.0",
        ["SERVER_PASSWORD"] = "segredo-123",
        ["SERVER_MAX_PLAYERS"] = "6",
        ["ARBITRIUM_DELETE_URL"] = "http://127.0.0.1:9/backend_vantorra/edgegap/deployments/req_1",
        ["ARBITRIUM_DELETE_TOKEN"] = "delete-token-of-the-test",
    };

    public Dictionary<string, string?> Environment { get; }

    public HostBackendGameServer Server { get; }

    public EdgegapServer Edgegap { get; }

    public int NoPlayersEvents { get; private set; }

    /// <summary>The status every request to <c>path</c> under the backend is answered with (200 for the rest).</summary>
    public Dictionary<string, HttpStatusCode> Answers => recorder.Answers;

    public IReadOnlyList<Sent> Requests => recorder.Requests;

    /// <summary>
    /// The path is relative to the backend, with its leading slash, and has to match in full.
    /// </summary>
    public IEnumerable<Sent> To(string method, string path) => Requests.Where(r => r.Method == method && r.Path == "/backend_vantorra" + path);

    public bool QuitRequested => world.World.App.QuitRequested;

    public int ExitCode => world.World.App.ExitCode;

    /// <summary>Steps 1/60 s frames until <paramref name="seconds"/> of unscaled time have passed since the start.</summary>
    public void RunUntil(float seconds)
    {
        while (Time.UnscaledTime < seconds - 1e-4f) world.World.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>One request as the component sent it.</summary>
    public sealed record Sent(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body, float At);

    private sealed class Recorder : HttpMessageHandler
    {
        private readonly List<Sent> requests = new();

        public Dictionary<string, HttpStatusCode> Answers { get; } = new();

        public IReadOnlyList<Sent> Requests
        {
            // Hands out a copy taken under the lock, so a test can enumerate it while another
            // request is being added.
            get { lock (requests) return requests.ToArray(); }
        }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Content-Type and its like live on the content and not on the request, so the two
            // sets are joined; names are matched without regard to case, and several values of one
            // header become one comma-separated string.
            var headers = request.Headers.Concat(request.Content?.Headers ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
                .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
            string body = request.Content is null ? "" : request.Content.ReadAsStringAsync(cancellationToken).GetAwaiter().GetResult();
            lock (requests) requests.Add(new Sent(request.Method.Method, request.RequestUri!.AbsolutePath, headers, body, Time.UnscaledTime));
            // Answers is keyed by the path without the backend's prefix: a request for
            // /backend_vantorra/server/register looks up /server/register, and a path with no
            // entry gets 200.
            var status = Answers.GetValueOrDefault(request.RequestUri!.AbsolutePath.Replace("/backend_vantorra", ""), HttpStatusCode.OK);
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent("") });
        }
    }
}
