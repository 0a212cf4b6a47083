using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// Runs the built game executable as its own process (headless options only), the way a player or an operator
/// starts it, and hands back its exit code, console output and the Player.log of its data folder.
/// </summary>
internal static class RealGame
{
    static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    public sealed record Run(int ExitCode, string Output, string Log)
    {
        /// <summary>Log lines written at error level.</summary>
        public IEnumerable<string> Errors => Lines.Where(line => line.Length > 13 && line.Substring(12, 2) == " E");

        public IEnumerable<string> Lines => Log.Split('\n');
    }

    /// <summary>Starts the game with <paramref name="args"/> and <c>--data-dir</c> set to <paramref name="dataDir"/>, and waits for it to end.</summary>
    public static Run Start(string dataDir, params string[] args) => Start(dataDir, DefaultTimeout, args);

    public static Run Start(string dataDir, TimeSpan timeout, params string[] args)
    {
        using var game = Launch(dataDir, args);
        return game.WaitForExit(timeout);
    }

    /// <summary>Starts the game like <see cref="Start(string, string[])"/> but hands it back running, to look at it from outside.</summary>
    public static Running Launch(string dataDir, params string[] args) => Launch(dataDir, false, args);

    /// <summary>As <see cref="Launch(string, string[])"/>; with <paramref name="withInput"/> the test writes the game's standard input (<see cref="Running.Input"/>).</summary>
    public static Running Launch(string dataDir, bool withInput, params string[] args) => Launch(dataDir, withInput, null, args);

    /// <summary>As <see cref="Launch(string, bool, string[])"/> with <paramref name="environment"/> added to the game's environment (a null value removes the variable).</summary>
    public static Running Launch(string dataDir, bool withInput, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "TruckGame.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = withInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(game);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        info.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        return new Running(process, dataDir, args);
    }

    /// <summary>A game process still running; disposing it kills it if it has not ended.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly string dataDir;
        private readonly string[] args;
        private readonly Task<string> output;
        private readonly Task<string> errors;
        private bool disposed;

        internal Running(Process process, string dataDir, string[] args)
        {
            this.process = process;
            this.dataDir = dataDir;
            this.args = args;
            output = process.StandardOutput.ReadToEndAsync();
            errors = process.StandardError.ReadToEndAsync();
        }

        public int Id => process.Id;

        public bool HasExited => process.HasExited;

        /// <summary>The game's standard input, when it was launched with one.</summary>
        public StreamWriter Input => process.StandardInput;

        /// <summary>The Player.log written so far (empty before the game has made it).</summary>
        public string LogSoFar()
        {
            var path = Path.Combine(dataDir, "Player.log");
            if (!File.Exists(path)) return "";
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }

        public Run WaitForExit(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game ran past {timeout.TotalSeconds} s: {string.Join(' ', args)}");
            }
            process.WaitForExit();
            var logPath = Path.Combine(dataDir, "Player.log");
            var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
            return new Run(process.ExitCode, output.Result + errors.Result, log);
        }

        public Run WaitForExit() => WaitForExit(DefaultTimeout);

        /// <summary>Kills the game if it still runs; a second call does nothing.</summary>
        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
