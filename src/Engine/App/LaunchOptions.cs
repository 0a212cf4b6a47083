using System.Globalization;

namespace Engine.App;

/// <summary>
/// The command line: <c>--server</c>, <c>--batchmode</c>, <c>--data-dir DIR</c>, <c>--frames N</c>,
/// <c>--seconds S</c>, <c>--screenshot FILE</c>. Other arguments are kept for the game to read.
/// </summary>
public sealed class LaunchOptions
{
    public bool Server { get; init; }
    public bool BatchMode { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public IReadOnlyList<string> Extra { get; init; } = Array.Empty<string>();

    /// <summary>True when no window opens: batch mode, or always on the server.</summary>
    public bool Headless => Server || BatchMode;

    public bool Has(string flag) => Extra.Contains(flag);

    /// <summary>The value after <paramref name="flag"/> among the extra arguments, or null.</summary>
    public string? ValueOf(string flag)
    {
        for (int i = 0; i < Extra.Count - 1; i++)
            if (Extra[i] == flag) return Extra[i + 1];
        return null;
    }

    /// <exception cref="FormatException">with a message fit for the user when an option is malformed.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        bool server = false, batch = false;
        string? dataDir = null, screenshot = null;
        int? frames = null;
        double? seconds = null;
        var extra = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--server": server = true; break;
                case "--batchmode": batch = true; break;
                case "--data-dir": dataDir = Value(args, ref i, a); break;
                case "--screenshot": screenshot = Value(args, ref i, a); break;
                case "--frames":
                    var f = Value(args, ref i, a);
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new FormatException($"--frames needs a positive whole number, got '{f}'");
                    frames = n;
                    break;
                case "--seconds":
                    var s = Value(args, ref i, a);
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0) || double.IsInfinity(secs))
                        throw new FormatException($"--seconds needs a positive number, got '{s}'");
                    seconds = secs;
                    break;
                default: extra.Add(a); break;
            }
        }
        return new LaunchOptions
        {
            Server = server,
            BatchMode = batch || server,
            DataDir = dataDir,
            Frames = frames,
            Seconds = seconds,
            ScreenshotPath = screenshot,
            Extra = extra,
        };
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string flag)
    {
        if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            throw new FormatException($"{flag} needs a value");
        return args[++i];
    }
}
