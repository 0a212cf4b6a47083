using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Kits.Sky;

namespace Game.Freight;

/// <summary>
/// Placed under a sky instance: switches the world's reflection between baked cube textures by stages of the
/// sky's day. A new stage's texture takes over 1 / <see cref="blendSpeed"/> seconds after the stage begins,
/// all at once; a stage without a texture keeps the reflection it finds.
/// </summary>
public sealed class TimeOfDayBakeReflections : Component
{
    public CubemapStage[]? stages;
    public float blendSpeed = 1f;
    public int currentStageIndex = -1;
    public Cubemap? currentCubemap;
    public Cubemap? targetCubemap;
    public float blendFactor = 1f;
    public SkyDome? sky;

    /// <summary>Recompute the world's environment lighting after each switch.</summary>
    public bool updateGI;

    protected override void Update()
    {
        if (sky is null) sky = GetComponentInParent<SkyDome>();
        if (stages is { Length: > 0 } && sky is not null)
        {
            int index = StageIndexForHour(stages, sky.Hour);
            if (index != currentStageIndex)
            {
                currentStageIndex = index;
                targetCubemap = stages[index].cubemap;
                blendFactor = 0f;
            }
        }
        if (targetCubemap is null || targetCubemap == currentCubemap) return;
        blendFactor += Time.DeltaTime * blendSpeed;
        if (blendFactor < 1f) return;
        currentCubemap = targetCubemap;
        RenderSettings.CustomReflection = targetCubemap;
        if (updateGI) RenderSettings.UpdateEnvironment();
    }

    /// <summary>
    /// The stage that covers <paramref name="hour"/> (moved into one day first): a stage runs from its start to the
    /// next stage's start, the last one round midnight to the first. 0 when none covers it or there are none.
    /// </summary>
    public static int StageIndexForHour(CubemapStage[]? stages, float hour)
    {
        if (stages is null) return 0;
        hour = Math.Clamp(SunPath.WrapHour(hour), 0f, SunPath.HoursPerDay);
        for (int i = 0; i < stages.Length; i++)
        {
            float start = stages[i].startHour;
            float next = stages[(i + 1) % stages.Length].startHour;
            float tested = hour < start ? hour + SunPath.HoursPerDay : hour;
            float end = next > start ? next : next + SunPath.HoursPerDay;
            if (start <= tested && tested < end) return i;
        }
        return 0;
    }
}
