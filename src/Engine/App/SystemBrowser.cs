using System.ComponentModel;
using System.Diagnostics;
using Debug = Engine.Logging.Debug;

namespace Engine.App;

/// <summary>Starts the desktop's web browser on an address, with the address passed as one argument and no shell.</summary>
internal static class SystemBrowser
{
    public static bool Open(Uri uri)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            // A shell start on Windows may hand the address to a running browser and return no process.
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"No web browser could be started for '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}
