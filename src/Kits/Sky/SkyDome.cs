using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Kits.Sky;

/// <summary>
/// The sky of one sky instance: the hour of its day cycle, whether it is day or night, and its look at that hour in
/// the weather of its object. While enabled it works the look out every frame into its own skybox material
/// (gradient, "_Tint", "_Exposure", disc) and turns, colours and dims its light source; a <see cref="SkyCamera"/>
/// puts it on screen.
/// </summary>
public sealed class SkyDome : Component
{
    private static readonly List<SkyDome> enabledDomes = new();

    private SkyComponents? components;
    private SkyWeather? weather;

    /// <summary>Hour of the day cycle, 0 to 24. Another value is kept as given and looks like the same hour of another day.</summary>
    public float Hour { get; set; } = 12f;

    public bool IsNight => SunPath.IsNight(Hour);

    public bool IsDay => !IsNight;

    /// <summary>This sky's skybox; a sky camera makes it the world's.</summary>
    public Material Skybox { get; } = new("Sky", Color.Gray);

    /// <summary>The look worked out last.</summary>
    public SkyLook Look { get; private set; }

    /// <summary>The dome enabled most recently of those still enabled, or null.</summary>
    public static SkyDome? Latest
    {
        get
        {
            for (int i = enabledDomes.Count - 1; i >= 0; i--)
                if (enabledDomes[i].IsAlive()) return enabledDomes[i];
            return null;
        }
    }

    /// <summary>The light source of this sky instance, or null.</summary>
    public Light? LightSource => components?.LightSource;

    protected override void Awake()
    {
        components = GetComponent<SkyComponents>();
        weather = GetComponent<SkyWeather>();
    }

    protected override void OnEnable()
    {
        enabledDomes.Add(this);
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDisable() => enabledDomes.Remove(this);

    /// <summary>Works the look out for the current hour and weather and applies it to the skybox and the light source.</summary>
    public void Refresh()
    {
        var look = SkyPalette.Evaluate(Hour, weather?.Levels ?? WeatherLevels.For(RainType.None, CloudType.None, AtmosphereType.Clear));
        Look = look;
        Skybox.SetColor(SkyboxProperties.TopColor, look.TopColor);
        Skybox.SetColor(SkyboxProperties.HorizonColor, look.HorizonColor);
        Skybox.SetColor(SkyboxProperties.GroundColor, look.GroundColor);
        Skybox.SetColor(SkyboxProperties.Tint, look.Tint);
        Skybox.SetFloat(SkyboxProperties.Exposure, look.Exposure);
        Skybox.SetColor(SkyboxProperties.SunColor, look.DiscColor);
        Skybox.SetFloat(SkyboxProperties.SunSize, look.DiscSize);
        if (LightSource is not { } light) return;
        var shine = -look.TowardsLight;
        light.Transform.Rotation = QuaternionEx.LookRotation(shine, MathF.Abs(shine.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
        light.Color = look.LightColor;
        light.Intensity = look.LightIntensity;
    }
}
