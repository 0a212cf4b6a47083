namespace Engine.Rendering.PostProcessing;

/// <summary>
/// What the live volumes ask of the final screen pass: a post exposure in stops and a tone mapping, or the engine's
/// own soft highlight curve where no volume has a tone mapping.
/// </summary>
public readonly record struct PostProcessLook(float PostExposure, TonemappingMode? Tonemapping)
{
    /// <summary>No volume: no post exposure, the engine's own curve.</summary>
    public static readonly PostProcessLook Default = new(0f, null);

    /// <summary>The factor the post exposure multiplies the light by: 2 to the power of the stops.</summary>
    public float ExposureFactor => MathF.Pow(2f, float.IsFinite(PostExposure) ? PostExposure : 0f);

    /// <summary>The look of <paramref name="volumes"/>: each kind of override from the volume of the highest priority that holds it active.</summary>
    public static PostProcessLook Of(IReadOnlyList<Volume> volumes)
    {
        ColorAdjustments? colour = null;
        Tonemapping? tone = null;
        float colourPriority = float.NegativeInfinity, tonePriority = float.NegativeInfinity;
        foreach (var volume in volumes)
        {
            if (volume.Profile is not { } profile) continue;
            if (profile.TryGet<ColorAdjustments>(out var c) && c.Active && volume.Priority >= colourPriority)
                (colour, colourPriority) = (c, volume.Priority);
            if (profile.TryGet<Tonemapping>(out var t) && t.Active && volume.Priority >= tonePriority)
                (tone, tonePriority) = (t, volume.Priority);
        }
        return new PostProcessLook(colour?.PostExposure ?? 0f, tone?.Mode);
    }
}
