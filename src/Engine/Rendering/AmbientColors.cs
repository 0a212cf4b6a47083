namespace Engine.Rendering;

/// <summary>Light from above (sky), from the sides (equator) and from below (ground); surfaces blend them by how they face.</summary>
public readonly record struct AmbientColors(Color Sky, Color Equator, Color Ground)
{
    public static AmbientColors Uniform(Color color) => new(color, color, color);

    public static AmbientColors operator *(AmbientColors a, float k) => new(a.Sky * k, a.Equator * k, a.Ground * k);
}
