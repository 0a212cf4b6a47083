namespace Kits.Sky;

/// <summary>Cloud cover of the weather. The numbers travel between peers and must never change.</summary>
public enum CloudType
{
    None = 0,
    Few = 1,
    Scattered = 2,
    Broken = 3,
    Overcast = 4,
}
