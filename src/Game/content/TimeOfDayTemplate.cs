using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Game.Devtools;
using Game.Freight;
using Kits.Sky;

namespace Game.Content;

/// <summary>
/// The sky instance: the sky package's dome, clock, weather and parts record with its light source on a child,
/// and the game's <see cref="TimeOfDay"/>. The room's server instantiates one; a scene that a pure client plays
/// in carries one of its own.
/// </summary>
public static class TimeOfDayTemplate
{
    public const string Name = "TimeOfDay";
    public const float StartingHour = 10f;

    /// <summary>Minutes of play per day of the sky: one hour of the sky per minute.</summary>
    public const float DayLengthInMinutes = 24f;

    public static Template Template { get; } = new(Name, Build);

    public static void Build(GameObject root)
    {
        var dome = root.AddComponent<SkyDome>();
        dome.Hour = StartingHour;
        root.AddComponent<SkyClock>().DayLengthInMinutes = DayLengthInMinutes;
        var weather = root.AddComponent<SkyWeather>();
        weather.Clouds = CloudType.Few;
        root.AddComponent<SkyComponents>();
        root.AddComponent<TimeOfDay>();

        var light = new GameObject("Sky Light");
        light.Transform.SetParent(root.Transform, false);
        light.AddComponent<Light>();

        SkyDevOptions.Apply(dome, weather);
    }
}
