namespace Kits.Sky;

/// <summary>The atmosphere the sky's weather fades towards.</summary>
public enum AtmosphereType
{
    Clear = 0,
    Storm = 1,
    Dust = 2,
    Fog = 3,
}
