namespace Kits.Sky;

/// <summary>The rain the sky's weather fades towards.</summary>
public enum RainType
{
    None = 0,
    Light = 1,
    Heavy = 2,
}
