using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.UI;

namespace Engine.Platform;

/// <summary>No window, no drawing, no native calls: batch mode, the dedicated server and tests.</summary>
internal sealed class HeadlessPlatform : IPlatform
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private bool warnedScreenshot;

    public bool CloseRequested => false;
    public bool Focused => true;
    public bool Minimized => false;
    public bool PacesFrames => false;

    /// <summary>The pretend window size; tests change it to see the interface follow.</summary>
    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public ITextMeasurer TextMeasurer => ApproximateTextMeasurer.Instance;

    public IClipboard Clipboard { get; } = new MemoryClipboard();

    public IAudioBackend CreateAudioBackend() => new SilentAudioBackend();

    public void PollInput(InputState input) { }

    public void Render(EngineWorld world, string? screenshotPath)
    {
        // Nothing is drawn: renders asked on demand are dropped, and no render texture is ever made.
        world.Rendering.renderRequests.Clear();
        world.Rendering.probeRequests.Clear();
        if (screenshotPath is null || warnedScreenshot) return;
        warnedScreenshot = true;
        Debug.LogWarning($"No screenshot written to '{screenshotPath}': nothing is drawn in batch mode");
    }

    public void Dispose() { }
}
