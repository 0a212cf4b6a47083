namespace Kits.Traffic;

/// <summary>What a traffic car's lamp shows.</summary>
public enum CarLightType
{
    Brake = 0,
    Indicator_L = 1,
    Indicator_R = 2,
    Headlight = 3,
}
