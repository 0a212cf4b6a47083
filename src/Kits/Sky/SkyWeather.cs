using Engine.Objects;
using Engine.Timing;

namespace Kits.Sky;

/// <summary>
/// The weather manager of one sky instance: the current rain, clouds and atmosphere, and the effect levels,
/// which fade towards a new weather over <see cref="FadeSeconds"/> of game time. A sky starts in its weather
/// without a fade.
/// </summary>
public sealed class SkyWeather : Component
{
    private WeatherLevels fadeFrom;
    private WeatherLevels fadeTo;
    private float fadeProgress = 1f;

    public RainType Rain { get; set; }

    public CloudType Clouds { get; set; }

    public AtmosphereType Atmosphere { get; set; }

    /// <summary>Seconds a change of weather takes to show in full; 0 or less shows it at once.</summary>
    public float FadeSeconds { get; set; } = 8f;

    /// <summary>The effects as they show now.</summary>
    public WeatherLevels Levels { get; private set; } = WeatherLevels.For(RainType.None, CloudType.None, AtmosphereType.Clear);

    protected override void Start()
    {
        Levels = fadeFrom = fadeTo = WeatherLevels.For(Rain, Clouds, Atmosphere);
        fadeProgress = 1f;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    private void Advance(float seconds)
    {
        var target = WeatherLevels.For(Rain, Clouds, Atmosphere);
        if (target != fadeTo)
        {
            fadeFrom = Levels;
            fadeTo = target;
            fadeProgress = 0f;
        }
        if (fadeProgress >= 1f) return;
        fadeProgress = FadeSeconds > 0f ? Math.Min(1f, fadeProgress + seconds / FadeSeconds) : 1f;
        Levels = WeatherLevels.Lerp(fadeFrom, fadeTo, fadeProgress);
    }
}
