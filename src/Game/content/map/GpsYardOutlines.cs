using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// Every company's yard as the minimap shows it close up: the pad, its walls with the gate's opening and the
/// outlines of its bays, flat on the GPS overlay under the roads and the route. Far out they shrink to a small
/// square beside the road.
/// </summary>
public static class GpsYardOutlines
{
    /// <summary>Metres the outlines are drawn across: thin lines at the close view.</summary>
    public const float WallLine = 1.2f;
    public const float BayLine = 0.5f;

    private static readonly Color Pad = new(0.17f, 0.2f, 0.21f);
    private static readonly Color Wall = new(0.78f, 0.8f, 0.82f);
    private static readonly Color Bay = new(0.5f, 0.55f, 0.58f);

    /// <summary>The pad lies just under the roads, the lines just over them (metres from the overlay's height).</summary>
    private const float PadLift = -0.3f;
    private const float LineLift = 0.3f;

    public static Mesh Build(IEnumerable<MapYard> yards, float overlayHeight)
    {
        var m = new MeshBuilder();
        foreach (var yard in yards) Add(m, yard, overlayHeight);
        return m.ToMesh("GPS yards");
    }

    private static void Add(MeshBuilder m, MapYard yard, float overlayHeight)
    {
        float hw = yard.Width / 2f, d = yard.Depth;
        Vector3 P(float x, float z, float lift)
        {
            var w = yard.ToWorld(x, z);
            return new Vector3(w.X, overlayHeight + lift, w.Z);
        }
        void Rect(float x0, float z0, float x1, float z1, float lift, Color color) =>
            m.Quad(P(x0, z0, lift), P(x0, z1, lift), P(x1, z1, lift), P(x1, z0, lift), color);

        Rect(-hw, 0f, hw, d, PadLift, Pad);
        float t = WallLine;
        Rect(-hw, 0f, -hw + t, d, LineLift, Wall);
        Rect(hw - t, 0f, hw, d, LineLift, Wall);
        Rect(-hw, d - t, hw, d, LineLift, Wall);
        // The front wall either side of the gate's opening.
        Rect(-hw, 0f, -MapYard.GateHalfWidth, t, LineLift, Wall);
        Rect(MapYard.GateHalfWidth, 0f, hw, t, LineLift, Wall);

        var c = yard.Company;
        foreach (var z in c.exportZones.Concat(c.importZones).Append(c.fallbackExportZone).Append(c.fallbackImportZone).OfType<MapParkingZoneData>())
            BayOutline(m, yard, z, overlayHeight + LineLift);
    }

    /// <summary>Both sides and the closed dock end, as painted on the yard.</summary>
    private static void BayOutline(MeshBuilder m, MapYard yard, MapParkingZoneData zone, float y)
    {
        var rotation = QuaternionEx.Euler(0f, zone.heading, 0f);
        float hw = YardLayout.BayWidth / 2f, hl = YardLayout.BayLength / 2f, t = BayLine;
        Vector3 P(float x, float z)
        {
            var local = new Vector3(zone.x, 0f, zone.z) + Vector3.Transform(new Vector3(x, 0f, z), rotation);
            var w = yard.ToWorld(local.X, local.Z);
            return new Vector3(w.X, y, w.Z);
        }
        void Rect(float x0, float z0, float x1, float z1) => m.Quad(P(x0, z0), P(x0, z1), P(x1, z1), P(x1, z0), Bay);
        Rect(-hw, -hl, -hw + t, hl);
        Rect(hw - t, -hl, hw, hl);
        Rect(-hw + t, -hl, hw - t, -hl + t);
    }
}
