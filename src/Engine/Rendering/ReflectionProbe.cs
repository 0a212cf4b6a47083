using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A low-resolution capture of the surroundings around its object, re-rendered only when asked
/// (<see cref="RenderProbe"/>): six views of <see cref="Resolution"/> texels square, one per axis, each kept as the
/// average colour it saw. Materials that name it (<see cref="Material.ReflectionProbe"/>) reflect those six colours
/// along their surface's mirror direction. A probe that was never captured, or is disabled, reflects nothing.
/// </summary>
public sealed class ReflectionProbe : Component
{
    public const int FaceCount = 6;

    private readonly Color[] faces = new Color[FaceCount];

    /// <summary>Side of each of the six views, texels.</summary>
    public int Resolution { get; set; } = 16;

    /// <summary>How far the capture sees, metres.</summary>
    public float FarClip { get; set; } = 50f;

    /// <summary>Where the capture starts, metres from the probe.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Layers the capture draws, as a bit mask.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether a capture has been stored yet.</summary>
    public bool Captured { get; private set; }

    /// <summary>How many captures <see cref="RenderProbe"/> has asked for since the probe was made.</summary>
    public int RenderRequests { get; private set; }

    /// <summary>The colour seen along +x, -x, +y, -y, +z, -z (in that order) at the last capture.</summary>
    public ReadOnlySpan<Color> Faces => faces;

    /// <summary>Captures the surroundings once, before the next frame's screen; nothing is drawn in a headless run.</summary>
    public void RenderProbe()
    {
        RenderRequests++;
        var requests = GameObject.world.Rendering.probeRequests;
        if (!requests.Contains(this)) requests.Add(this);
    }

    /// <summary>Stores a capture: the six face colours in the order of <see cref="Faces"/>.</summary>
    public void StoreCapture(ReadOnlySpan<Color> captured)
    {
        if (captured.Length != FaceCount) throw new ArgumentException($"a capture has {FaceCount} faces", nameof(captured));
        captured.CopyTo(faces);
        Captured = true;
    }

    protected internal override void OnDisable() => GameObject.world.Rendering.probeRequests.Remove(this);
}
