namespace Kits.Sky;

/// <summary>Rain of the weather. The numbers travel between peers and must never change.</summary>
public enum RainType
{
    None = 0,
    Light = 1,
    Heavy = 2,
}
