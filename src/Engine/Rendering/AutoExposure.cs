using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The exposure the final screen pass applies before its tone curve: the light a flat surface open to the sky gets
/// (the ambient from above plus the main light at its height) brought down to <see cref="KeyLight"/> when it is
/// brighter, so a pale yard at noon keeps its texture, and never raised, so dusk and night stay as dark as they are.
/// <see cref="RenderRegistry.Exposure"/> scales the result.
/// </summary>
public static class AutoExposure
{
    /// <summary>The light on open ground the picture is exposed for.</summary>
    public const float KeyLight = 1.2f;

    /// <summary>The darkest the automatic step makes a picture, whatever the light.</summary>
    public const float MinExposure = 0.6f;

    /// <summary>The exposure of the registry's light as it stands now, the registry's own exposure setting included.</summary>
    public static float For(RenderRegistry registry)
    {
        var sky = registry.Ambient.Sky;
        float light = Luminance(sky);
        if (registry.MainLight is { } main)
        {
            var c = main.Color * main.Intensity;
            float height = Math.Max(0f, Vector3.Dot(-main.Transform.Forward, Vector3.UnitY));
            light += Luminance(c) * height;
        }
        float exposure = light > KeyLight ? KeyLight / light : 1f;
        return Math.Max(MinExposure, exposure) * registry.Exposure;
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
