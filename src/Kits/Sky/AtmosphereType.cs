namespace Kits.Sky;

/// <summary>The air of the weather. The numbers travel between peers and must never change.</summary>
public enum AtmosphereType
{
    Clear = 0,
    Storm = 1,
    Dust = 2,
    Fog = 3,
}
