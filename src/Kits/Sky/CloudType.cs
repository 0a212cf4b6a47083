namespace Kits.Sky;

/// <summary>The cloud cover the sky's weather fades towards.</summary>
public enum CloudType
{
    None = 0,
    Few = 1,
    Scattered = 2,
    Broken = 3,
    Overcast = 4,
}
