using System.Numerics;
using Engine.Rendering;

namespace Kits.Sky;

/// <summary>
/// How a sky looks at one moment: its gradient with tint and exposure, the disc of the sun or moon, the light it
/// casts (towards the light, colour, intensity), its fog and its falling rain.
/// </summary>
public readonly record struct SkyLook(
    Color TopColor,
    Color HorizonColor,
    Color GroundColor,
    Color Tint,
    float Exposure,
    Color DiscColor,
    float DiscSize,
    Vector3 TowardsLight,
    Color LightColor,
    float LightIntensity,
    Color FogColor,
    float FogDensity,
    float Precipitation);
