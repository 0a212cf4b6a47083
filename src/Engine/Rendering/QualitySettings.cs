using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// The running world's graphics quality: one level out of <see cref="Names"/> (index 0 the lowest) and the
/// render scale, the fraction of the window's resolution the 3D view is drawn at. The renderer reads both
/// from <see cref="RenderRegistry"/>; setting them never fails, values out of range are brought into it.
/// </summary>
public static class QualitySettings
{
    private static RenderRegistry R => EngineWorld.Require().Rendering;

    public static IReadOnlyList<string> Names => RenderRegistry.QualityLevelNames;

    public static int GetQualityLevel() => R.QualityLevel;

    /// <summary>
    /// How many times its own size away (its box's half diagonal) a renderer is still drawn at a level: from Low to
    /// Ultra a 1 m lamp goes at 60, 100, 160 and 260 m, a 10 m shed at ten times that. A level out of range takes the
    /// nearest one.
    /// </summary>
    public static float DetailReachOf(int level) => DetailReach[Math.Clamp(level, 0, DetailReach.Length - 1)];

    /// <summary>The sun's shadow map's side in texels at a level: none at Low and Medium, 1024 at High, 2048 at Ultra.</summary>
    public static int ShadowMapSizeOf(int level) => ShadowMapSize[Math.Clamp(level, 0, ShadowMapSize.Length - 1)];

    /// <summary>Half the side of the square around the camera the sun's shadows fall in at a level, metres (0: none).</summary>
    public static float ShadowReachOf(int level) => ShadowReach[Math.Clamp(level, 0, ShadowReach.Length - 1)];

    /// <summary>Whether reflection probes may be captured while playing at a level: not at Low, at every level above it.</summary>
    public static bool RealtimeReflectionProbesOf(int level) => level > 0;

    /// <summary>Whether the current level lets reflection probes be captured while playing.</summary>
    public static bool RealtimeReflectionProbes => RealtimeReflectionProbesOf(R.QualityLevel);

    private static readonly float[] DetailReach = [60f, 100f, 160f, 260f];
    private static readonly int[] ShadowMapSize = [0, 0, 1024, 2048];
    private static readonly float[] ShadowReach = [0f, 0f, 45f, 90f];

    /// <summary>Sets the level; an index below 0 or past the last level takes the nearest level.</summary>
    public static void SetQualityLevel(int index) => R.QualityLevel = Math.Clamp(index, 0, Names.Count - 1);

    /// <summary>Fraction of the window's resolution, kept within 0.1..2; a value that is not a number is ignored.</summary>
    public static float RenderScale
    {
        get => R.RenderScale;
        set
        {
            if (float.IsFinite(value)) R.RenderScale = Math.Clamp(value, RenderRegistry.MinRenderScale, RenderRegistry.MaxRenderScale);
        }
    }
}
