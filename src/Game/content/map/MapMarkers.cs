using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// What marks the map's places for a driver: icons over the companies and fuel stations and the signs on the road
/// ahead of a fuel station, as billboards that face the camera (the icons grow with distance, so they read from
/// afar), and the names of the cities and companies on canvases in the world, turned upright toward the camera.
/// Pictograms are flat shapes in the billboard's x-y plane, their fronts toward -z (the viewer's side of a billboard
/// that looks where the camera looks).
/// </summary>
public static class MapMarkers
{
    /// <summary>Radius of an icon's disc at scale 1, metres.</summary>
    public const float IconRadius = 0.5f;

    /// <summary>An icon's scale from 30 m on: a disc 3 m across.</summary>
    public const float IconScale = 3f;

    /// <summary>Signs for a fuel station stand this far before it, metres along the road.</summary>
    public const float SignAhead = 300f;

    private static readonly Color SignBlue = new(0.05f, 0.25f, 0.62f);
    private static readonly Color LabelPlate = new(0.05f, 0.06f, 0.08f, 0.72f);

    /// <summary>The scene's billboard pass, made before any billboard so each registers as it wakes.</summary>
    public static BillboardsManager Manager(Transform root)
    {
        var go = new GameObject(nameof(BillboardsManager));
        go.Transform.SetParent(root, false);
        return go.AddComponent<BillboardsManager>();
    }

    /// <summary>The company's icon and name over its sign by the gate, in yard coordinates of <paramref name="company"/>.</summary>
    /// <returns>the triangles drawn.</returns>
    public static int Company(Transform company, Vector3 signTop, string name, Color brand, Material signs)
    {
        var icon = Icon(company, "Company icon", signTop + new Vector3(0f, 3.2f, 0f), brand, signs);
        Warehouse(icon, brand);
        Label(company, "Company label", signTop + new Vector3(0f, 0.85f, 0f), name, 0.7f, 300f);
        return Triangles(icon);
    }

    /// <summary>The station's icon over its price totem.</summary>
    /// <returns>the triangles drawn.</returns>
    public static int FuelStation(Transform station, Vector3 totemTop, Color brand, Material signs)
    {
        var icon = Icon(station, "Fuel icon", totemTop + new Vector3(0f, 2.2f, 0f), brand, signs);
        Pump(icon, brand, IconRadius);
        return Triangles(icon);
    }

    /// <summary>
    /// A blue fuel sign on a post at <paramref name="foot"/> (world), with the distance to the station under its pump,
    /// first turned to the traffic driving along <paramref name="heading"/>.
    /// </summary>
    /// <returns>the triangles drawn.</returns>
    public static int FuelSign(Transform parent, Vector3 foot, float heading, int metres, Material material, Material signs)
    {
        var post = new MeshBuilder();
        post.Box(Vector3.Zero, new Vector3(0.12f, 3.4f, 0.12f), Quaternion.Identity, MapPalette.Metal, MapPalette.Metal);
        var postObject = Renderer(parent, "Fuel sign post", post, material);
        postObject.Transform.Position = foot;
        postObject.GetComponent<MeshRenderer>()!.CastShadows = true;

        var panel = new GameObject("Fuel sign");
        panel.Transform.SetParent(parent, false);
        panel.Transform.SetPositionAndRotation(foot + new Vector3(0f, 3.4f, 0f), Engine.Maths.QuaternionEx.Euler(0f, heading, 0f));
        var m = new MeshBuilder();
        Rect(m, -0.8f, -0.05f, 0.8f, 1.95f, 0f, Color.White);
        Rect(m, -0.72f, 0.03f, 0.72f, 1.87f, -0.01f, SignBlue);
        PumpShape(m, SignBlue, 0.55f, new Vector2(0f, 1.22f), -0.02f);
        Renderer(panel.Transform, "Fuel sign panel", m, signs);
        panel.AddComponent<BillboardItem>().billboardType = BillboardItem.BillboardType.Forward;
        var distance = new GameObject("Distance");
        distance.Transform.SetParent(panel.Transform, false);
        distance.Transform.LocalPosition = new Vector3(0f, 0.34f, -0.02f);
        var text = distance.AddComponent<WorldText>();
        text.Text = $"{metres} m";
        text.Height = 0.42f;
        text.Style = FontStyle.Bold;
        text.MaxDistance = 400f;
        return Triangles(postObject) + Triangles(panel);
    }

    /// <summary>The city's name high over its centre, on a canvas of its own that keeps it upright toward the camera.</summary>
    public static void City(Transform city, string name) =>
        Label(city, "City label", new Vector3(0f, 70f, 0f), name, 16f, 3000f, padding: 3f);

    private static void Label(Transform parent, string objectName, Vector3 localPosition, string text, float height, float maxDistance, float padding = 0.15f)
    {
        var canvas = new GameObject($"{objectName} canvas");
        canvas.Transform.SetParent(parent, false);
        canvas.Transform.LocalPosition = localPosition;
        canvas.AddComponent<WorldSpaceCanvasBillboard>().onlyYAxis = true;
        var entry = new GameObject(objectName);
        entry.Transform.SetParent(canvas.Transform, false);
        var label = entry.AddComponent<WorldText>();
        label.Text = text;
        label.Height = height;
        label.Style = FontStyle.Bold;
        label.Background = LabelPlate;
        label.Padding = padding;
        label.MaxDistance = maxDistance;
        entry.AddComponent<WorldSpaceBillboardItem>();
    }

    /// <summary>A round icon: a disc in <paramref name="brand"/> in a white rim, shown at its far size until the camera first comes near.</summary>
    private static GameObject Icon(Transform parent, string name, Vector3 localPosition, Color brand, Material signs)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = new Vector3(IconScale);
        var m = new MeshBuilder();
        Disc(m, IconRadius + 0.06f, 0f, Color.White);
        Disc(m, IconRadius, -0.01f, brand);
        Renderer(go.Transform, "Disc", m, signs);
        var billboard = go.AddComponent<BillboardItem>();
        billboard.billboardType = BillboardItem.BillboardType.Forward;
        billboard.changeScale = true;
        billboard.maxScale = IconScale;
        return go;
    }

    /// <summary>A white warehouse with a door in the brand's colour.</summary>
    private static void Warehouse(GameObject icon, Color brand)
    {
        var m = new MeshBuilder();
        Rect(m, -0.27f, -0.25f, 0.27f, 0.07f, -0.02f, Color.White);
        Triangle(m, new Vector3(-0.33f, 0.07f, -0.02f), new Vector3(0.33f, 0.07f, -0.02f), new Vector3(0f, 0.3f, -0.02f), Color.White);
        Rect(m, -0.1f, -0.25f, 0.1f, -0.03f, -0.03f, brand * 0.6f);
        Renderer(icon.Transform, "Pictogram", m, icon.GetComponentInChildren<MeshRenderer>()!.Material);
    }

    private static void Pump(GameObject icon, Color brand, float size)
    {
        var m = new MeshBuilder();
        PumpShape(m, brand, size, Vector2.Zero, -0.02f);
        Renderer(icon.Transform, "Pictogram", m, icon.GetComponentInChildren<MeshRenderer>()!.Material);
    }

    /// <summary>A white fuel pump of about <paramref name="size"/> metres round <paramref name="centre"/>, its display in <paramref name="back"/>.</summary>
    private static void PumpShape(MeshBuilder m, Color back, float size, Vector2 centre, float z)
    {
        float k = size / 0.5f;
        void R(float x0, float y0, float x1, float y1, float lift, Color c) =>
            Rect(m, centre.X + x0 * k, centre.Y + y0 * k, centre.X + x1 * k, centre.Y + y1 * k, z - lift, c);
        R(-0.22f, -0.28f, 0.1f, 0.27f, 0f, Color.White);
        R(-0.15f, 0.07f, 0.03f, 0.19f, 0.01f, back * 0.8f);
        R(0.1f, 0.12f, 0.24f, 0.17f, 0f, Color.White);
        R(0.19f, -0.14f, 0.24f, 0.17f, 0f, Color.White);
        R(0.1f, -0.18f, 0.24f, -0.13f, 0f, Color.White);
    }

    private static int Triangles(GameObject go) => go.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh.TriangleCount);

    private static GameObject Renderer(Transform parent, string name, MeshBuilder m, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = m.ToMesh(name);
        renderer.Material = material;
        renderer.CastShadows = false;
        return go;
    }

    /// <summary>A rectangle in the x-y plane at depth <paramref name="z"/>, its front toward -z.</summary>
    private static void Rect(MeshBuilder m, float x0, float y0, float x1, float y1, float z, Color c) =>
        m.QuadFacing(new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z), -Vector3.UnitZ, c);

    private static void Disc(MeshBuilder m, float radius, float z, Color c)
    {
        const int sides = 28;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Triangle(m, new Vector3(0f, 0f, z), new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, z),
                new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, z), c);
        }
    }

    /// <summary>A triangle facing -z, whichever way round its corners come.</summary>
    private static void Triangle(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = -Vector3.UnitZ;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) (b, c) = (c, b);
        m.Triangle(m.Vertex(a, n, color), m.Vertex(b, n, color), m.Vertex(c, n, color));
    }
}
