using System.Diagnostics;

namespace Engine.Loop;

/// <summary>
/// Wall time and allocated bytes of each part of the main loop, summed over the frames run while it is attached
/// to a world (<see cref="EngineWorld.Profile"/>). For benchmarks: a detached world pays one null check per part.
/// </summary>
/// <remarks>Main thread only; the allocation figures count the main thread's own allocations.</remarks>
public sealed class FrameProfile
{
    private readonly long[] ticks = new long[SectionCount];
    private readonly long[] bytes = new long[SectionCount];
    private long markTicks;
    private long markBytes;

    /// <summary>The parts of a frame, in the order the loop runs them.</summary>
    public enum Section
    {
        /// <summary>Clock, input, queued continuations, transports' polling, scene loads and pending starts.</summary>
        Input,
        /// <summary>The components' fixed calls and fixed-step routines.</summary>
        FixedUpdate,
        /// <summary>The physics worlds' steps.</summary>
        Physics,
        /// <summary>The network tick.</summary>
        Network,
        /// <summary>Pointer and keyboard events of the interface.</summary>
        InterfaceEvents,
        /// <summary>The components' frame calls and frame routines.</summary>
        Update,
        /// <summary>The components' late calls and the pre-render handlers.</summary>
        LateUpdate,
        /// <summary>The interface's layout pass.</summary>
        InterfaceLayout,
        /// <summary>The audio mixer.</summary>
        Audio,
        /// <summary>Drawing (nothing headless).</summary>
        Render,
        /// <summary>End-of-frame routines, destroys and the input's frame end.</summary>
        EndOfFrame,
    }

    /// <summary>How many sections a frame has.</summary>
    public const int SectionCount = (int)Section.EndOfFrame + 1;

    /// <summary>Frames counted since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Fixed steps counted since the last <see cref="Reset"/>.</summary>
    public int FixedSteps { get; private set; }

    /// <summary>Milliseconds spent in a section since the last <see cref="Reset"/>.</summary>
    public double Milliseconds(Section section) => ticks[(int)section] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes the main thread allocated in a section since the last <see cref="Reset"/>.</summary>
    public long AllocatedBytes(Section section) => bytes[(int)section];

    /// <summary>Forgets every figure.</summary>
    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        Frames = 0;
        FixedSteps = 0;
    }

    internal void BeginFrame()
    {
        Frames++;
        Mark();
    }

    internal void CountFixedStep() => FixedSteps++;

    /// <summary>Charges the time and bytes since the last mark to <paramref name="section"/>.</summary>
    internal void End(Section section)
    {
        long nowTicks = Stopwatch.GetTimestamp();
        long nowBytes = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)section] += nowTicks - markTicks;
        bytes[(int)section] += nowBytes - markBytes;
        markTicks = nowTicks;
        markBytes = nowBytes;
    }

    /// <summary>Starts timing from now without charging anything.</summary>
    internal void Mark()
    {
        markTicks = Stopwatch.GetTimestamp();
        markBytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
