namespace Engine.Rendering;

/// <summary>The live cameras, renderers and lights of one world, kept by their own enable and disable calls.</summary>
public sealed class RenderRegistry
{
    /// <summary>The quality levels, lowest first; see <see cref="QualitySettings"/>.</summary>
    public static readonly IReadOnlyList<string> QualityLevelNames = new[] { "Low", "Medium", "High", "Ultra" };

    public const int DefaultQualityLevel = 2;
    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 2f;

    internal readonly List<Camera> cameras = new();
    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<Light> lights = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The camera that draws the screen: the enabled one with the highest priority (the latest on a tie).</summary>
    public Camera? ScreenCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.TargetTexture is null && (best is null || c.Priority >= best.Priority)) best = c;
            return best;
        }
    }

    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);
    public Color SkyColor { get; set; } = new(0.53f, 0.71f, 0.9f);

    /// <summary>Distance fog; 0 turns it off.</summary>
    public float FogDensity { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.85f);

    /// <summary>Index into <see cref="QualityLevelNames"/>.</summary>
    public int QualityLevel { get; internal set; } = DefaultQualityLevel;

    /// <summary>Fraction of the window's resolution the 3D view is drawn at.</summary>
    public float RenderScale { get; internal set; } = 1f;
}
