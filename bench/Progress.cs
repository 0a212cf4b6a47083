namespace Bench;

/// <summary>
/// What a whole run says while it works: a line on standard error as each part starts (so a slow or stuck part
/// shows where it is), and a loud failure with a non-zero exit code.
/// </summary>
internal static class Progress
{
    /// <summary>Exit code of a run whose part failed or that measured nothing.</summary>
    public const int Failed = 1;

    public static void Part(string what) => Console.Error.WriteLine($"[bench] {what}");

    /// <summary>Prints why the run failed and returns <see cref="Failed"/>.</summary>
    public static int Fail(string why)
    {
        Console.Error.WriteLine($"[bench] FAILED: {why}");
        return Failed;
    }
}
