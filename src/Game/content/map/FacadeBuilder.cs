using System.Numerics;
using Engine.Rendering;

namespace Game.Content.Map;

/// <summary>
/// The flat detail on a box building's walls, as quads just off the wall in vertex colours: rows of windows, one
/// per storey and face, shop fronts with awnings on the ground floor, bands of windows round a low office.
/// </summary>
public static class FacadeBuilder
{
    /// <summary>Detail stands this far off its wall, enough not to flicker with it at a distance.</summary>
    private const float Offset = 0.05f;

    /// <summary>One face of a box: its outward normal, the direction along it and half its width, in the box's space.</summary>
    private readonly record struct Face(Vector3 Normal, Vector3 Along, float HalfWidth, float Depth);

    private static Face[] Faces(Vector2 footprint)
    {
        float hx = footprint.X / 2f, hz = footprint.Y / 2f;
        return
        [
            new(Vector3.UnitX, Vector3.UnitZ, hz, hx), new(-Vector3.UnitX, Vector3.UnitZ, hz, hx),
            new(Vector3.UnitZ, Vector3.UnitX, hx, hz), new(-Vector3.UnitZ, Vector3.UnitX, hx, hz),
        ];
    }

    /// <summary>
    /// A row of windows on every face of the box standing on <paramref name="baseCentre"/>, from
    /// <paramref name="sill"/> up by <paramref name="height"/>, each <paramref name="pitch"/> wide with a pier between.
    /// With <paramref name="blankEnds"/> the two faces across the box's z axis stay blank (a house's gable ends).
    /// </summary>
    public static void WindowBand(MeshBuilder m, Vector3 baseCentre, Vector2 footprint, Quaternion rotation, float sill, float height, float pitch, Color glass,
        bool blankEnds = false)
    {
        foreach (var f in Faces(footprint))
        {
            if (blankEnds && f.Normal.Z != 0f) continue;
            int count = Math.Max(1, (int)((2f * f.HalfWidth - 1f) / pitch));
            float start = -count * pitch / 2f;
            for (int k = 0; k < count; k++)
            {
                float centre = start + (k + 0.5f) * pitch;
                Panel(m, baseCentre, rotation, f, centre, pitch * 0.35f, sill, sill + height, glass);
            }
        }
    }

    /// <summary>
    /// Storeys of ribbon windows on every face from <paramref name="firstSill"/> up to just under the roof: one quad
    /// per storey and face, <paramref name="margin"/> in from the corners. With <paramref name="blankEnds"/> the two
    /// faces across the box's z axis stay blank (a row building's ends, which face its neighbours).
    /// </summary>
    /// <returns>the storeys drawn.</returns>
    public static int WindowRows(MeshBuilder m, Vector3 baseCentre, Vector3 size, Quaternion rotation, float firstSill, float storey, float window, float margin, Color glass, Color lit,
        bool blankEnds = false)
    {
        int rows = 0;
        for (float sill = firstSill; sill + window <= size.Y - 0.8f; sill += storey, rows++)
            foreach (var f in Faces(new Vector2(size.X, size.Z)))
            {
                if (f.HalfWidth <= margin + 0.5f || (blankEnds && f.Normal.Z != 0f)) continue;
                // A few storeys show lit rooms or drawn blinds, so the rows are not one flat paint.
                float h = MapPalette.Hash(baseCentre.X + f.Normal.X * 31f + sill, baseCentre.Z + f.Normal.Z * 17f);
                var colour = h > 0.75f ? lit : glass * (0.9f + 0.15f * h);
                Panel(m, baseCentre, rotation, f, 0f, f.HalfWidth - margin, sill, sill + window, colour);
            }
        return rows;
    }

    /// <summary>A curtain wall of glass on every face, from <paramref name="bottom"/> to just under the roof.</summary>
    public static void CurtainWall(MeshBuilder m, Vector3 baseCentre, Vector3 size, Quaternion rotation, float bottom, Color glass)
    {
        foreach (var f in Faces(new Vector2(size.X, size.Z)))
            Panel(m, baseCentre, rotation, f, 0f, f.HalfWidth - 0.4f, bottom, size.Y - 0.8f, glass);
    }

    /// <summary>
    /// Shop fronts on the ground floor: a glazed front and an awning over it, on the two faces across the box's x
    /// axis (those along its street).
    /// </summary>
    public static void ShopFronts(MeshBuilder m, Vector3 baseCentre, Vector2 footprint, Quaternion rotation, float groundLevel, Color glass, Color awning)
    {
        foreach (var f in Faces(footprint))
        {
            if (f.HalfWidth < 3f || f.Normal.Z != 0f) continue;
            float half = f.HalfWidth - 1f;
            Panel(m, baseCentre, rotation, f, 0f, half, groundLevel + 0.3f, groundLevel + 2.8f, glass);
            // The awning slopes out from the wall over the front.
            var up = Vector3.UnitY;
            var wall = f.Normal * (f.Depth + Offset * 2f);
            var lean = f.Normal * 1.4f;
            var a = baseCentre + Vector3.Transform(wall + f.Along * -half + up * (groundLevel + 3.3f), rotation);
            var b = baseCentre + Vector3.Transform(wall + lean + f.Along * -half + up * (groundLevel + 2.8f), rotation);
            var c = baseCentre + Vector3.Transform(wall + lean + f.Along * half + up * (groundLevel + 2.8f), rotation);
            var d = baseCentre + Vector3.Transform(wall + f.Along * half + up * (groundLevel + 3.3f), rotation);
            m.QuadFacing(a, b, c, d, Vector3.Transform(f.Normal + up, rotation), awning);
        }
    }

    /// <summary>A quad on face <paramref name="f"/>, centred <paramref name="along"/> on it, from height <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    private static void Panel(MeshBuilder m, Vector3 baseCentre, Quaternion rotation, Face f, float along, float halfWidth, float bottom, float top, Color color)
    {
        var off = f.Normal * (f.Depth + Offset);
        Vector3 P(float s, float y) => baseCentre + Vector3.Transform(off + f.Along * (along + s) + Vector3.UnitY * y, rotation);
        m.QuadFacing(P(-halfWidth, bottom), P(-halfWidth, top), P(halfWidth, top), P(halfWidth, bottom), Vector3.Transform(f.Normal, rotation), color);
    }
}
