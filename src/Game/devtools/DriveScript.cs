using System.Globalization;

namespace Game.Devtools;

/// <summary>
/// A timed drive for tests and benchmarks, one step a line: seconds from the start of the drive, a command and its
/// value. Blank lines and text after <c>#</c> are left out. Commands:
/// <c>engine</c> (the engine key once), <c>gear N</c>, <c>throttle X</c>, <c>brake X</c>, <c>steer X</c>, <c>handbrake X</c>
/// (held amounts, -1 to 1; a pull of the handbrake sets or lets go of the parking brake; a manual pedal or wheel
/// ends lane following), <c>lane KMH [ROAD]</c> (follow the first lane of ROAD, the
/// <c>--start</c> road by default, at that speed), <c>stop</c> (brake to a standstill and hold the handbrake),
/// <c>lowbeam</c>, <c>highbeam</c>, <c>left</c>, <c>right</c>, <c>hazard</c> (the light key once) and
/// <c>horn SECONDS</c> (hold the horn).
/// </summary>
public sealed class DriveScript
{
    private static readonly HashSet<string> Presses = ["engine", "lowbeam", "highbeam", "left", "right", "hazard", "stop"];
    private static readonly HashSet<string> Amounts = ["gear", "throttle", "brake", "steer", "handbrake", "horn"];

    private DriveScript(IReadOnlyList<Step> steps) => Steps = steps;

    /// <summary>One line of the script.</summary>
    public sealed record Step(float At, string Command, float Value, string? Road);

    /// <summary>The steps in the order of their times (lines of one time keep their order).</summary>
    public IReadOnlyList<Step> Steps { get; }

    /// <summary>The script in <paramref name="text"/>.</summary>
    /// <exception cref="FormatException">naming the line that cannot be read.</exception>
    public static DriveScript Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            steps.Add(ParseStep(parts, i + 1));
        }
        return new DriveScript(steps.OrderBy(s => s.At).ToList());
    }

    private static Step ParseStep(string[] parts, int line)
    {
        if (parts.Length < 2 || !TryNumber(parts[0], out float at) || at < 0)
            throw new FormatException($"line {line}: expected SECONDS COMMAND [VALUE]");
        var command = parts[1].ToLowerInvariant();
        if (Presses.Contains(command))
        {
            if (parts.Length != 2) throw new FormatException($"line {line}: '{command}' takes no value");
            return new Step(at, command, 0f, null);
        }
        if (command == "lane")
        {
            if (parts.Length is < 3 or > 4 || !TryNumber(parts[2], out float kmh) || kmh < 0)
                throw new FormatException($"line {line}: expected 'lane KMH [ROAD]'");
            return new Step(at, command, kmh, parts.Length == 4 ? parts[3] : null);
        }
        if (!Amounts.Contains(command)) throw new FormatException($"line {line}: unknown command '{parts[1]}'");
        if (parts.Length != 3 || !TryNumber(parts[2], out float value))
            throw new FormatException($"line {line}: '{command}' needs one number");
        if (command is "throttle" or "brake" or "steer" or "handbrake" && MathF.Abs(value) > 1f)
            throw new FormatException($"line {line}: '{command}' takes -1 to 1, got {parts[2]}");
        if (command == "horn" && value < 0) throw new FormatException($"line {line}: 'horn' needs seconds of 0 or more");
        return new Step(at, command, value, null);
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
