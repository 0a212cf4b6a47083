using Engine.App;
using Engine.Timing;

namespace Engine.Loop;

/// <summary>What a world is made from: the game's identity, the command line, the clock and the folders.</summary>
public sealed record WorldSettings
{
    public required AppInfo Info { get; init; }
    public LaunchOptions Options { get; init; } = new();
    public IClock? Clock { get; init; }

    /// <summary>Where the data folder is; resolved from the options and environment when null.</summary>
    public string? DataPath { get; init; }

    /// <summary>Where the shipped assets are; "assets" next to the program when null.</summary>
    public string? AssetsPath { get; init; }

    public SystemLanguage? Language { get; init; }

    /// <summary>Writes the log file "Player.log" in the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;
}
