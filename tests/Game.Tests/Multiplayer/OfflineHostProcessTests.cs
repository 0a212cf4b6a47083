/*
 * Runs the built game twice over one data folder and examines it from outside. The first run is
 * polled while it lives, because its UDP sockets vanish with the process; its exit code, log and
 * output are read after it ends. The second, shorter run shows that the install secret in the
 * preferences file is reused and not made anew.
 */
using System.Diagnostics;
using System.Net;
using Game.Multiplayer;

namespace Game.Tests.Multiplayer;

/// <summary>Offline play in the built game, looked at from outside its process.</summary>
public sealed class OfflineHostProcessTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheOfflineGamesSocketsAreAllOnLoopbackAndItsInstallSecretIsKeptButNeverLogged()
    {
        using var game = RealGame.Launch(folder.Path, "--batchmode", "--offline", "--seconds", "12");
        IReadOnlyList<UdpSocketTable.Entry> sockets = Array.Empty<UdpSocketTable.Entry>();
        var watch = Stopwatch.StartNew();
        // The local host's server and its own client.
        while (sockets.Count < 2 && !game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(100);
            try
            {
                // Each successful poll replaces the whole snapshot, and a failed one leaves the
                // last reading in place for the checks after the exit.
                sockets = UdpSocketTable.OfProcess(game.Id);
            }
            catch (IOException)
            {
                // The process ended between the checks.
            }
        }
        // The process must have ended before its full log and the preferences file are read.
        var first = game.WaitForExit();

        Assert.Equal(0, first.ExitCode);
        Assert.Equal(2, sockets.Count);
        Assert.All(sockets, socket => Assert.Equal(IPAddress.Loopback, socket.Local.Address));
        Assert.Contains(first.Lines, line => line.Contains(GameAuthenticator.OfflineHostMessage, StringComparison.Ordinal));
        string secret = SecretIn(folder.Path);
        Assert.DoesNotContain(secret, first.Log + first.Output);

        // The same folder is passed again, so this run finds the secret the first one stored.
        var second = RealGame.Start(folder.Path, "--batchmode", "--offline", "--frames", "60");

        Assert.Equal(0, second.ExitCode);
        Assert.Equal(secret, SecretIn(folder.Path));
        Assert.DoesNotContain(secret, second.Log + second.Output);
    }

    private static string SecretIn(string dataDir)
    {
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, Engine.Storage.Preferences.FileName)));
        string secret = prefs.RootElement.GetProperty(InstallSecretStore.PreferencesKey).GetString()!;
        // Checked on both reads, so a cut-off secret fails here and not in a later comparison.
        Assert.Equal(43, secret.Length);
        return secret;
    }
}
