namespace Bench;

/// <summary>The whole runs' options: <c>--name value</c> pairs among plain positional arguments.</summary>
internal static class BenchArgs
{
    /// <summary>The value after <paramref name="flag"/>, or null when the flag is absent or has no value.</summary>
    public static string? ValueOf(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The arguments with <paramref name="flag"/> and its value taken out.</summary>
    public static string[] Without(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        if (i < 0) return args;
        return [.. args[..i], .. args[Math.Min(args.Length, i + 2)..]];
    }
}
