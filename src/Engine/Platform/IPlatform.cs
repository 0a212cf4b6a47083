using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.UI;

namespace Engine.Platform;

/// <summary>What the main loop needs of the machine: input each frame, drawing, and whether to stop.</summary>
internal interface IPlatform : IDisposable
{
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool Focused { get; }

    bool Minimized { get; }

    /// <summary>True when drawing waits for the frame rate, so the loop need not sleep.</summary>
    bool PacesFrames { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>Measures interface text in the font the platform draws it with.</summary>
    ITextMeasurer TextMeasurer { get; }

    IClipboard Clipboard { get; }

    /// <summary>Opens the sound output; a platform without one returns a silent backend.</summary>
    IAudioBackend CreateAudioBackend();

    void PollInput(InputState input);

    /// <summary>Draws the frame; writes a PNG of it to <paramref name="screenshotPath"/> when one is given.</summary>
    void Render(EngineWorld world, string? screenshotPath);
}
