using Engine.Objects;
using Engine.Rendering;

namespace Kits.Sky;

/// <summary>
/// The parts of one sky instance, found on its object: the dome, the clock, the weather and the light source
/// (a directional light on a child; the sun by day, the moon by night), inactive ones included.
/// </summary>
public sealed class SkyComponents : Component
{
    private Light? lightSource;

    public SkyDome? Dome => GetComponent<SkyDome>();

    public SkyClock? Clock => GetComponent<SkyClock>();

    public SkyWeather? Weather => GetComponent<SkyWeather>();

    public Light? LightSource => lightSource.IsAlive() ? lightSource : lightSource = GetComponentInChildren<Light>(includeInactive: true);
}
