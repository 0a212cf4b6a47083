using System.Diagnostics;
using Kits.CloudServices;

namespace Game.Tests.Multiplayer.Lobby;

/// <summary>
/// Our online service (src/Cloud: sign-in, lobbies, relay allocations and the relay) running as its own process on
/// 127.0.0.1 with a data folder of its own, found through the local profile it writes there. Disposing it ends the
/// process and removes the folder.
/// </summary>
internal sealed class OnlineServiceProcess : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(60);
    private readonly Process process;
    private readonly TempFolder data = new();
    private readonly StringWriterLog output = new();

    public OnlineServiceProcess(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(CloudDll());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data.Path);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        process = Process.Start(info) ?? throw new InvalidOperationException("the online service did not start");
        process.OutputDataReceived += (_, e) => output.Add(e.Data);
        process.ErrorDataReceived += (_, e) => output.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        ProfilePath = Path.Combine(data.Path, "online-profile.json");
        var watch = Stopwatch.StartNew();
        OnlineProfile? profile = null;
        while ((profile = File.Exists(ProfilePath) ? OnlineProfile.Load(ProfilePath, out _) : null) is null)
        {
            if (process.HasExited || watch.Elapsed > StartBound)
            {
                string said = output.Text;
                Dispose();
                throw new TimeoutException($"the online service wrote no profile:\n{said}");
            }
            Thread.Sleep(50);
        }
        Profile = profile;
        ServiceUrl = new Uri(profile.ServiceUrl.TrimEnd('/') + "/");
    }

    /// <summary>The profile file the game reads with <c>--online-profile</c>.</summary>
    public string ProfilePath { get; }

    public OnlineProfile Profile { get; }

    public Uri ServiceUrl { get; }

    /// <summary>What the service printed so far.</summary>
    public string Output => output.Text;

    /// <summary>A client of the service of its own, signed in as a new player.</summary>
    public async Task<CloudServicesClient> SignedInClientAsync()
    {
        var client = new CloudServicesClient(ServiceUrl, TimeSpan.FromSeconds(10));
        await client.SignInAnonymouslyAsync(null);
        return client;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
        data.Dispose();
    }

    private static string CloudDll()
    {
        // tests/Game.Tests/bin/<Configuration>/net10.0 -> src/Cloud/bin/<Configuration>/net10.0
        var outputDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = outputDir.Name;
        var configuration = outputDir.Parent!.Name;
        var root = outputDir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Cloud", "bin", configuration, framework, "Cloud.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the online service is not built", dll);
        return dll;
    }

    private sealed class StringWriterLog
    {
        private readonly System.Text.StringBuilder text = new();

        public string Text
        {
            get { lock (text) return text.ToString(); }
        }

        public void Add(string? line)
        {
            if (line is null) return;
            lock (text) text.AppendLine(line);
        }
    }
}
