using Engine.Rendering;

namespace Kits.Traffic;

public sealed partial class TrafficCarController
{
    /// <summary>Brake input above which the brake lamps light fully.</summary>
    public const float BrakeLightThreshold = 0.25f;

    /// <summary>Share of the brake lamps' intensity they keep as tail lamps at night.</summary>
    public const float TailLightShare = 0.2f;

    /// <summary>Below this intensity a lamp is off.</summary>
    public const float LightOffBelow = 0.05f;

    /// <summary>Length of one indicator cycle, s; the lamp is lit for its first half.</summary>
    public const float IndicatorCycle = 1f;

    /// <summary>Whether an indicator of this car is in the lit half of its cycle.</summary>
    public bool IndicatorLit => IndicatorTimer < IndicatorCycle / 2f;

    /// <summary>The intensity a lamp of this car is going to.</summary>
    public float TargetIntensity(TrafficCarLight lamp) => lamp.type switch
    {
        CarLightType.Brake => brakeInput > BrakeLightThreshold ? lamp.intensity : isNight ? lamp.intensity * TailLightShare : 0f,
        CarLightType.Indicator_L => (crashed || willTurnLeft) && IndicatorLit ? lamp.intensity : 0f,
        CarLightType.Indicator_R => (crashed || willTurnRight) && IndicatorLit ? lamp.intensity : 0f,
        CarLightType.Headlight => isNight ? lamp.intensity : 0f,
        _ => 0f,
    };

    private void UpdateLights(float dt)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            var lamp = lights[i];
            if (lamp.light is not { } light) continue;
            float target = TargetIntensity(lamp);
            // Indicators switch at once; the other lamps fade.
            float value = lamp.type is CarLightType.Indicator_L or CarLightType.Indicator_R
                ? target
                : light.Intensity + (target - light.Intensity) * Math.Clamp(dt * lamp.smoothness, 0f, 1f);
            if (value < LightOffBelow) value = 0f;
            SetLamp(lamp, light, value);
        }
        IndicatorTimer += dt;
        if (IndicatorTimer > IndicatorCycle) IndicatorTimer = 0f;
    }

    /// <summary>Sets a lamp's light, its lens glow and its glare to <paramref name="value"/>.</summary>
    public static void SetLamp(TrafficCarLight lamp, Light light, float value)
    {
        light.Intensity = value;
        light.Enabled = value > 0f;
        if (lamp.meshRenderer is { } lens)
        {
            var glow = light.Color * value;
            lens.Material.Emission = glow;
            if (lamp.colorProperty.Length > 0) lens.Material.SetColor(lamp.colorProperty, glow);
        }
        if (lamp.lensFlare is { } flare) flare.Brightness = value * lamp.flareIntensity;
    }
}
