using Engine.Rendering;
using Kits.Traffic;

namespace Game.Freight.Traffic;

public sealed partial class TrailerTraffic
{
    /// <summary>Above this brake input the brake lights shine fully.</summary>
    public const float BrakeLightInput = 0.25f;

    /// <summary>The share of its intensity a brake light keeps at night as a tail light, as on the truck.</summary>
    public const float NightTailShare = TrafficCarController.TailLightShare;

    /// <summary>Length of one blink cycle (seconds); the blinkers are on in its first half.</summary>
    public const float BlinkCycle = 1f;

    /// <summary>Below this intensity a light fading towards dark goes out.</summary>
    private const float OutIntensity = 0.05f;

    private void UpdateLights(float deltaTime)
    {
        var car = carController!;
        bool blinkOn = indicatorTimer < BlinkCycle / 2f;
        foreach (var definition in lights)
        {
            if (definition?.light is not { } light) continue;
            definition.lensFlare ??= light.GetComponent<LensFlare>();
            float target = definition.type switch
            {
                CarLightType.Brake => car.brakeInput > BrakeLightInput ? definition.intensity : car.isNight ? definition.intensity * NightTailShare : 0f,
                CarLightType.Indicator_L => (car.crashed || car.willTurnLeft) && blinkOn ? definition.intensity : 0f,
                CarLightType.Indicator_R => (car.crashed || car.willTurnRight) && blinkOn ? definition.intensity : 0f,
                CarLightType.Headlight => car.isNight ? definition.intensity : 0f,
                _ => 0f,
            };
            float intensity = light.Intensity + (target - light.Intensity) * Math.Clamp(deltaTime * definition.smoothness, 0f, 1f);
            // Only a light on its way out goes dark below the threshold: a dim target (the night's tail light)
            // starts below it and would otherwise never come on.
            TrafficCarController.SetLamp(definition, light, intensity < OutIntensity && target < OutIntensity ? 0f : intensity);
        }
        // Counted as the truck counts its own, from the phase taken at coupling: both blink together.
        indicatorTimer += deltaTime;
        if (indicatorTimer > BlinkCycle) indicatorTimer = 0f;
    }

    private void SwitchLightsOff()
    {
        foreach (var definition in lights)
        {
            if (definition?.light is not { } light) continue;
            definition.lensFlare ??= light.GetComponent<LensFlare>();
            if (light.Intensity > 0f || light.Enabled || definition.lensFlare is { Brightness: > 0f }) TrafficCarController.SetLamp(definition, light, 0f);
        }
    }
}
