using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Game.Tests.Garage.Skins;

/// <summary>
/// The built online service (src/Cloud) running as its own process on 127.0.0.1 with a data folder of its own; its
/// address is read from the line it prints at start. Disposing it ends the process and removes the folder.
/// </summary>
internal sealed partial class CloudProcess : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(60);
    private readonly Process process;
    private readonly TempFolder data = new();

    /// <param name="seed">Writes files into the skin storage folder before the service starts.</param>
    public CloudProcess(Action<string>? seed = null)
    {
        SkinFolder = Path.Combine(data.Path, "storage", "skins");
        Directory.CreateDirectory(SkinFolder);
        seed?.Invoke(SkinFolder);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(CloudDll());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data.Path);
        process = Process.Start(info) ?? throw new InvalidOperationException("the cloud service did not start");
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Listening().Match(line) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(StartBound))
        {
            Dispose();
            throw new TimeoutException("the cloud service never printed its address");
        }
        BaseAddress = listening.Task.Result;
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseAddress { get; }

    /// <summary>The service's "storage/skins" folder.</summary>
    public string SkinFolder { get; }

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
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var root = output.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Cloud", "bin", configuration, framework, "Cloud.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the cloud service is not built", dll);
        return dll;
    }

    [GeneratedRegex(@"^\[Cloud\] Listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
