using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content.Map;

/// <summary>
/// The solid boxes of one site or city, drawn and made solid in one call so the collider is exactly what is drawn:
/// walls, buildings, pump islands, posts. They become one static collider under the site's object (one physics
/// body for the whole group), on the default layer every vehicle collides with.
/// </summary>
public sealed class MapSolids
{
    /// <summary>The layer of the map's solids: the default one, which trucks, trailers and traffic collide with.</summary>
    public const int Layer = 0;

    public const string ObjectName = "Solids";

    private readonly List<ColliderBox> boxes = new();

    public IReadOnlyList<ColliderBox> Boxes => boxes;

    /// <summary>Draws a box standing on <paramref name="baseCentre"/> (as <see cref="MeshBuilder.Box(Vector3, Vector3, Quaternion, Color, Color?)"/>) and makes it solid.</summary>
    public void Box(MeshBuilder mesh, Vector3 baseCentre, Vector3 size, Quaternion rotation, Color sides, Color? top)
    {
        mesh.Box(baseCentre, size, rotation, sides, top);
        Add(baseCentre, size, rotation);
    }

    /// <summary>Draws a closed box (as <see cref="MeshBuilder.ClosedBox"/>) and makes it solid.</summary>
    public void ClosedBox(MeshBuilder mesh, Vector3 baseCentre, Vector3 size, Quaternion rotation, Color sides, Color top, Color bottom)
    {
        mesh.ClosedBox(baseCentre, size, rotation, sides, top, bottom);
        Add(baseCentre, size, rotation);
    }

    /// <summary>
    /// Draws a fence along the longer side of the box standing on <paramref name="baseCentre"/> (a low concrete
    /// footing, posts every few metres, mesh panels between them, a top rail) and makes the whole box solid.
    /// </summary>
    public void Fence(MeshBuilder mesh, Vector3 baseCentre, Vector3 size, Quaternion rotation, Color footing, Color fence)
    {
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z, thickness = alongX ? size.Z : size.X;
        var along = Vector3.Transform(alongX ? Vector3.UnitX : Vector3.UnitZ, rotation);
        Vector3 Sized(float l, float h, float t) => alongX ? new(l, h, t) : new(t, h, l);
        const float footingHeight = 0.5f, postSpacing = 3f;
        mesh.Box(baseCentre, Sized(length, footingHeight, thickness), rotation, footing, footing);
        var up = Vector3.Transform(new Vector3(0f, footingHeight, 0f), rotation);
        mesh.Box(baseCentre + up, Sized(length, size.Y - footingHeight - 0.1f, thickness * 0.2f), rotation, fence * 0.8f, null);
        mesh.Box(baseCentre + Vector3.Transform(new Vector3(0f, size.Y - 0.1f, 0f), rotation), Sized(length, 0.1f, thickness * 0.5f), rotation, fence, fence);
        int posts = Math.Max(1, (int)MathF.Round(length / postSpacing));
        for (int k = 0; k <= posts; k++)
        {
            float s = -length / 2f + length * k / posts;
            s = Math.Clamp(s, -length / 2f + 0.06f, length / 2f - 0.06f);
            mesh.Box(baseCentre + along * s + up, Sized(0.12f, size.Y - footingHeight, thickness * 0.6f), rotation, fence, fence);
        }
        Add(baseCentre, size, rotation);
    }

    /// <summary>A solid box standing on <paramref name="baseCentre"/>, drawn by someone else.</summary>
    public void Add(Vector3 baseCentre, Vector3 size, Quaternion rotation) =>
        boxes.Add(new ColliderBox(baseCentre + Vector3.Transform(new Vector3(0f, size.Y / 2f, 0f), rotation), size, rotation));

    /// <summary>Puts the boxes, given in <paramref name="parent"/>'s space, into the scene as one static collider.</summary>
    public void Place(Transform parent)
    {
        if (boxes.Count == 0) return;
        Collider(parent, boxes);
    }

    /// <summary>
    /// Puts the boxes into the scene as one static collider per square tile of <paramref name="tileSize"/> metres
    /// (by each box's centre): a whole city's buildings in one body would have every building move through the
    /// broad phase whenever the world's origin shifts, wherever the truck is.
    /// </summary>
    public void Place(Transform parent, float tileSize)
    {
        foreach (var tile in boxes.GroupBy(b => ((int)MathF.Floor(b.Center.X / tileSize), (int)MathF.Floor(b.Center.Z / tileSize))).OrderBy(g => g.Key))
            Collider(parent, tile.ToList());
    }

    private static void Collider(Transform parent, List<ColliderBox> tileBoxes)
    {
        var go = new GameObject(ObjectName) { Layer = Layer };
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.AddComponent<BoxSetCollider>().Boxes = tileBoxes;
        go.SetActive(true);
    }
}
