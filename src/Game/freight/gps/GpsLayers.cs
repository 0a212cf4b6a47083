namespace Game.Freight.Gps;

/// <summary>The drawing layers of the two map overlays; the world's own cameras leave both out.</summary>
public static class GpsLayers
{
    public const int Gps = 20;
    public const int WorldMap = 21;

    public const int OverlayMask = (1 << Gps) | (1 << WorldMap);
}
