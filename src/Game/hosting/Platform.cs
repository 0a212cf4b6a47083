using Engine.App;

namespace Game.Hosting;

/// <summary>
/// Where this process runs, as the hosting code asks it: the dedicated-server platform, a server runtime (batch
/// mode or that platform), the server side (that platform or a headless server run). Tests set each answer.
/// </summary>
public static class Platform
{
    private static bool? linuxServer;
    private static bool? serverRuntime;
    private static bool? serverSide;

    /// <summary>True on the engine's dedicated-server platform (the build started with <c>--server</c>).</summary>
    public static bool IsLinuxServer
    {
        get => linuxServer ?? Application.IsDedicatedServer;
        set => linuxServer = value;
    }

    /// <summary>True in batch mode (a headless client included) or on the dedicated-server platform: nothing is shown.</summary>
    public static bool IsServerRuntime
    {
        get => serverRuntime ?? (Application.IsBatchMode || IsLinuxServer);
        set => serverRuntime = value;
    }

    /// <summary>True on the dedicated-server platform or in a headless server run; a headless client is not server side.</summary>
    public static bool IsServerSide
    {
        get => serverSide ?? (IsLinuxServer || Application.Options.Server);
        set => serverSide = value;
    }

    internal static void ResetForTests()
    {
        linuxServer = null;
        serverRuntime = null;
        serverSide = null;
    }
}
