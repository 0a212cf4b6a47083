using Engine.Rendering;

namespace Game.Content.Map;

/// <summary>The map's colours, multiplied into vertex colours under one white material.</summary>
public static class MapPalette
{
    public static readonly Color Asphalt = new(0.22f, 0.22f, 0.235f);
    public static readonly Color AsphaltWorn = new(0.27f, 0.27f, 0.28f);
    public static readonly Color Shoulder = new(0.31f, 0.31f, 0.315f);
    public static readonly Color LineWhite = new(0.9f, 0.9f, 0.88f);
    public static readonly Color LineYellow = new(0.93f, 0.72f, 0.12f);
    public static readonly Color Verge = new(0.47f, 0.44f, 0.36f);
    public static readonly Color Median = new(0.3f, 0.43f, 0.2f);
    public static readonly Color Sidewalk = new(0.62f, 0.61f, 0.58f);
    public static readonly Color Kerb = new(0.5f, 0.5f, 0.49f);
    public static readonly Color Concrete = new(0.6f, 0.59f, 0.56f);
    public static readonly Color ConcreteDark = new(0.48f, 0.47f, 0.45f);

    /// <summary>Yard and forecourt slabs: a weathered mid-grey that keeps its texture under a noon sun.</summary>
    public static readonly Color YardSlab = new(0.35f, 0.34f, 0.32f);

    public static readonly Color OilStain = new(0.3f, 0.3f, 0.3f);

    public static readonly Color Grass = new(0.33f, 0.47f, 0.22f);
    public static readonly Color GrassDry = new(0.5f, 0.52f, 0.28f);
    public static readonly Color Forest = new(0.17f, 0.31f, 0.14f);
    public static readonly Color Farmland = new(0.56f, 0.37f, 0.24f);
    public static readonly Color Rock = new(0.46f, 0.42f, 0.36f);
    public static readonly Color Sand = new(0.78f, 0.72f, 0.54f);
    public static readonly Color SeaBed = new(0.45f, 0.42f, 0.33f);
    public static readonly Color UrbanGround = new(0.5f, 0.5f, 0.46f);
    public static readonly Color Sea = new(0.13f, 0.33f, 0.5f);

    public static readonly Color Trunk = new(0.36f, 0.26f, 0.17f);
    public static readonly Color Leaves = new(0.2f, 0.36f, 0.15f);
    public static readonly Color LeavesLight = new(0.3f, 0.45f, 0.18f);

    public static readonly Color Wall = new(0.84f, 0.83f, 0.79f);
    public static readonly Color Roof = new(0.38f, 0.39f, 0.41f);
    public static readonly Color Window = new(0.24f, 0.32f, 0.4f);
    public static readonly Color Glass = new(0.33f, 0.48f, 0.56f);
    public static readonly Color Tile = new(0.66f, 0.33f, 0.22f);
    public static readonly Color Metal = new(0.55f, 0.57f, 0.6f);
    public static readonly Color DockDoor = new(0.3f, 0.31f, 0.33f);

    public static readonly Color Fence = new(0.42f, 0.45f, 0.44f);
    public static readonly Color Awning = new(0.72f, 0.2f, 0.16f);
    public static readonly Color Parapet = new(0.55f, 0.54f, 0.52f);
    public static readonly Color Pallet = new(0.55f, 0.42f, 0.26f);
    public static readonly Color Cardboard = new(0.68f, 0.55f, 0.38f);
    public static readonly Color WindowLit = new(0.62f, 0.6f, 0.45f);

    public static readonly Color ExportBay = LineYellow;
    public static readonly Color ImportBay = new(0.25f, 0.5f, 0.9f);
    public static readonly Color ZoneGlow = new(0.2f, 0.85f, 0.35f);

    /// <summary>
    /// <paramref name="color"/> made a little lighter or darker at a point, the same every time for the same point,
    /// by up to <paramref name="amount"/> of itself: slabs, walls and ground that are not one flat paint.
    /// </summary>
    public static Color Vary(Color color, float x, float z, float amount) => color * (1f + amount * Hash(x, z));

    /// <summary>A value in [-1, 1] for a point, at random but the same for the same point.</summary>
    public static float Hash(float x, float z)
    {
        uint h = (uint)(int)MathF.Floor(x * 7.31f) * 73856093u ^ (uint)(int)MathF.Floor(z * 5.17f) * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
