/*
 * Builds two map overlays as scene objects, each seen by a camera of its own that draws a single
 * layer into a texture. Build is the way in: it hangs the route line and road drawer on each
 * graph's own object, then adds the yards and the player, target and city icons. The cameras come
 * after these, because the minimap's zoom is handed the line, the road drawer and the icons it
 * works on. An object's layer decides which map shows it, so every new part needs the right one.
 * Icon meshes lie flat and face up, toward cameras that look down.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Freight;
using Game.Freight.Gps;
using Kits.Gestures;

namespace Game.Content.Map;

/// <summary>
/// The map scene's two overlays high above the world: the GPS overlay (roads, route, player arrow, target marker)
/// with the minimap camera that the HUD shows, and the world map (its roads, cities, the player, the route to the
/// job's city) with its top-down rig and the panel that opens it. Icon sizes suit each camera's view; the minimap's
/// shrink with it as it closes in on the job's target.
/// </summary>
public static class GpsOverlays
{
    public const int MinimapTextureSize = 512;

    /// <summary>Widths of the minimap's route and roads at its normal scale, metres.</summary>
    public const float MinimapRouteWidth = 18f;
    /// <summary>
    /// Goes both to the road drawer and to GpsMinimapZoom as its base width, as the route's width
    /// does, so one change here reaches both.
    /// </summary>
    public const float MinimapRoadWidth = 10f;

    /// <summary>
    /// Half the height of ground the world map camera starts with, metres: 840 m over 720 pixels is
    /// about 1.17 m a pixel, which makes the 11 m route roughly 9 pixels wide and the 6 m roads 5.
    /// </summary>
    public const float WorldMapHalfHeight = 420f;
    /// <summary>
    /// Together with the height this also sets the picture's shape on the panel: 1104 wide × 720 /
    /// 1280 gives 621 high.
    /// </summary>
    public const int WorldMapTextureWidth = 1280;
    public const int WorldMapTextureHeight = 720;

    public const int WorldMapCanvasOrder = 20;

    /// <summary>The player's arrow lies this far above its icon's place, over the route line (1 m above the layer).</summary>
    private const float ArrowLift = 3f;

    /// <summary>
    /// The two grounds are the cameras' clear colours, seen wherever a layer has nothing to draw.
    /// </summary>
    private static readonly Color MinimapGround = new(0.11f, 0.14f, 0.13f);
    private static readonly Color WorldMapGround = new(0.09f, 0.13f, 0.19f);
    private static readonly Color Road = new(0.55f, 0.58f, 0.62f);
    private static readonly Color WorldRoad = new(0.62f, 0.66f, 0.7f);
    private static readonly Color Route = new(0.25f, 0.7f, 1f);
    private static readonly Color PlayerArrow = new(1f, 0.85f, 0.2f);
    private static readonly Color Target = new(0.95f, 0.25f, 0.22f);
    private static readonly Color City = new(0.95f, 0.95f, 0.96f);

    /// <summary>
    /// Call this once per pair of graphs, since it adds components to the graphs' own objects and a
    /// second call would double them. The city nodes must already stand in their places: their
    /// positions are copied here for the icons and labels.
    /// </summary>
    public static void Build(AStarManager gpsGraph, AStarManager worldGraph, IEnumerable<MapYard> yards, Transform parent)
    {
        var gps = BuildGps(gpsGraph);
        BuildWorldMap(worldGraph);
        BuildYards(yards, parent);

        var player = new GameObject("GPS Player") { Layer = GpsLayers.Gps };
        player.Transform.SetParent(parent, false);
        // The arrow is a child of its own, so that shrinking it leaves the world map's icon as it is.
        var arrow = Icon("GPS Arrow", player.Transform, Arrow(60f), PlayerArrow, GpsLayers.Gps);
        var worldIcon = Icon("World Map Player", player.Transform, Arrow(34f), PlayerArrow, GpsLayers.WorldMap);
        // The offset is relative to the player object: with that at GpsSystem.height, the icon
        // lies 1 m above WorldMap.height, and the lift in its mesh adds 3 m more.
        worldIcon.Transform.LocalPosition = new Vector3(0f, WorldMap.height - GpsSystem.height + 1f, 0f);
        var gpsPlayer = player.AddComponent<GpsPlayer>();
        gpsPlayer.worldIcon = worldIcon.Transform;
        gps.gpsPlayer = gpsPlayer;

        var target = gps.GameObject.AddComponent<GpsTargetIcons>();
        target.destinationIcon = PlaceIcon("GPS Target", parent, Diamond(34f), Target, world: false);
        target.worldDestinationIcon = PlaceIcon("World Map Target", parent, Diamond(30f), Target, world: true);
        // Both target icons start hidden and stay so until other code activates them.
        target.destinationIcon.GameObject.SetActive(false);
        target.worldDestinationIcon.GameObject.SetActive(false);

        foreach (var city in worldGraph.GetComponentsInChildren<MapCityNode>(includeInactive: true))
        {
            var icon = PlaceIcon($"City {city.Name}", parent, Disc(16f), City, world: true);
            icon.Transform.Position = city.Transform.Position;
            icon.offsetHeight = 2f;
        }

        var zoom = BuildMinimapCamera(parent);
        // Finds the line and road drawer that BuildGps put on the same object as the GpsSystem.
        zoom.route = gps.GetComponent<LineRenderer>();
        zoom.routeWidth = MinimapRouteWidth;
        zoom.roads = gps.GetComponent<NodeLineDrawer>();
        zoom.roadWidth = MinimapRoadWidth;
        zoom.icons.Add(arrow.Transform);
        zoom.icons.Add(target.destinationIcon.Transform);
        // Runs only now that the route, roads, widths and icons are all set, so the first scaling
        // reaches each of them.
        zoom.Apply();
        var labels = BuildWorldMapView(parent);
        foreach (var city in worldGraph.GetComponentsInChildren<MapCityNode>(includeInactive: true))
        {
            // A node without city data keeps its disc from the loop above but gets no name.
            if (city.city is null) continue;
            var text = UiFactory.Label(labels.mapArea!.Transform, $"Label {city.Name}", city.city.GetCityNameWithState(), 18f, TextAnchor.UpperCenter, FontStyle.Bold, City);
            UiFactory.RectOf(text).Place(Vector2.Zero, new Vector2(220f, 26f));
            // The label was placed at zero, so the city's world position is stored beside it for
            // WorldMapLabels to work from.
            labels.labels.Add((text, city.Transform.Position));
        }
    }

    /// <summary>
    /// Turns the graph's own object into the GPS overlay. GpsSystem is added last, when the line
    /// and road drawer beside it are already configured, and is returned so that Build can attach
    /// the player and target.
    /// </summary>
    private static GpsSystem BuildGps(AStarManager graph)
    {
        var go = graph.GameObject;
        go.Layer = GpsLayers.Gps;
        var line = go.AddComponent<LineRenderer>();
        line.Width = MinimapRouteWidth;
        line.Color = Route;
        go.AddComponent<GpsLineRenderer>().lineRenderer = line;
        var roads = go.AddComponent<NodeLineDrawer>();
        roads.aStarManager = graph;
        roads.lineWidth = MinimapRoadWidth;
        roads.height = GpsSystem.height;
        roads.lineMaterial = Unlit("GPS roads", Road);
        return go.AddComponent<GpsSystem>();
    }

    /// <summary>
    /// Same arrangement as the GPS graph, but with fixed widths that no zoom changes, and with the
    /// road drawer's height left at its default.
    /// </summary>
    private static void BuildWorldMap(AStarManager graph)
    {
        var go = graph.GameObject;
        go.Layer = GpsLayers.WorldMap;
        var line = go.AddComponent<LineRenderer>();
        line.Width = 11f;
        line.Color = Route;
        go.AddComponent<GpsLineRenderer>().lineRenderer = line;
        var roads = go.AddComponent<NodeLineDrawer>();
        roads.aStarManager = graph;
        roads.lineWidth = 6f;
        roads.lineMaterial = Unlit("World map roads", WorldRoad);
        go.AddComponent<WorldMap>();
    }

    private static void BuildYards(IEnumerable<MapYard> yards, Transform parent)
    {
        var go = new GameObject("GPS Yards") { Layer = GpsLayers.Gps };
        go.Transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        // The vertices come from yard.ToWorld and already include the overlay's height, so the
        // parent must sit unmoved and unturned at the world's origin or the yards would slip off
        // the roads.
        renderer.Mesh = GpsYardOutlines.Build(yards, GpsSystem.height);
        // The pad, wall and bay colours are in the mesh's vertices, so the material itself is
        // plain white.
        renderer.Material = Unlit("GPS yards", Color.White);
    }

    /// <summary>
    /// Nests the camera under a turning object under the rig, so GpsCamera can turn the view
    /// separately from moving the rig. The returned zoom still lacks its route, roads and icons,
    /// which Build fills in.
    /// </summary>
    private static GpsMinimapZoom BuildMinimapCamera(Transform parent)
    {
        var rig = new GameObject("GPS Camera");
        rig.Transform.SetParent(parent, false);
        var rotateY = new GameObject("Rotate Y");
        rotateY.Transform.SetParent(rig.Transform, false);
        var texture = new RenderTexture(MinimapTextureSize, MinimapTextureSize);
        var camera = OverlayCamera("Minimap Camera", rotateY.Transform, GpsLayers.Gps, MinimapGround, texture);
        var gpsCamera = rig.AddComponent<GpsCamera>();
        gpsCamera.rotateY = rotateY.Transform;
        gpsCamera.minimapCam = camera;
        gpsCamera.targetTexture = texture;
        var zoom = rig.AddComponent<GpsMinimapZoom>();
        zoom.gpsCamera = gpsCamera;
        // Taken from the zoom's own settings, so the camera's starting view and the zoom's normal
        // scale agree. Size and offset are both set before SetTopView is called.
        gpsCamera.topViewOrthographicSize = zoom.settings.NormalHalfHeight;
        gpsCamera.cameraOffsetTopView = new Vector3(0f, 50f, 0f);
        gpsCamera.SetTopView();
        return zoom;
    }

    private static WorldMapLabels BuildWorldMapView(Transform parent)
    {
        var rig = new GameObject("Render World Map");
        rig.Transform.SetParent(parent, false);
        // Set as a world position after parenting, so the rig is at the map's height wherever the
        // parent stands.
        rig.Transform.Position = new Vector3(0f, WorldMap.height, 0f);
        var texture = new RenderTexture(WorldMapTextureWidth, WorldMapTextureHeight);
        var camera = OverlayCamera("World Map Camera", rig.Transform, GpsLayers.WorldMap, WorldMapGround, texture);
        camera.OrthographicSize = WorldMapHalfHeight;
        // Above the layer once the rig looks down (its local -z points up then).
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        // While disabled, the camera draws nothing into its texture; other code has to turn it on.
        camera.Enabled = false;
        rig.AddComponent<RenderWorldMap>().m_camera = camera;

        var canvas = UiFactory.Canvas("World Map Canvas", parent, WorldMapCanvasOrder);
        UiFactory.RectOf(canvas).Stretch();
        var screen = canvas.GameObject.AddComponent<WorldMapScreen>();
        var panel = UiFactory.Panel(canvas.Transform, "World Map Panel", UiTheme.Backdrop);
        UiFactory.RectOf(panel).Stretch();
        var frame = UiFactory.Panel(panel.Transform, "Frame", UiTheme.Panel, 10f);
        UiFactory.RectOf(frame).Stretch(40f, 40f, 40f, 40f);
        var map = UiFactory.Element("Map", frame.Transform).AddComponent<RawImage>();
        map.Texture = texture;
        // The picture keeps the texture's shape, whatever the window's.
        UiFactory.RectOf(map).Place(new Vector2(0.5f, 0.5f), new Vector2(1104f, 1104f * WorldMapTextureHeight / WorldMapTextureWidth));
        var visualizer = canvas.GameObject.AddComponent<WorldMapVisualizer>();
        // The map picture is itself part of the GUI, so a filter that ignored fingers starting
        // over the GUI would drop the very drags meant for the map.
        visualizer.CameraTouchFilter = new FingerFilter(ignoreStartedOverGui: false);
        visualizer.touchElementUI = map.GameObject.AddComponent<Game.Core.TouchElementUI>();
        screen.panel = panel.GameObject;
        screen.mapArea = UiFactory.RectOf(map);
        screen.visualizer = visualizer;
        screen.mapCamera = camera;
        var labels = canvas.GameObject.AddComponent<WorldMapLabels>();
        // Must be set before returning, as Build parents the city names to this area. Labels and
        // screen share one picture and one camera.
        labels.mapArea = UiFactory.RectOf(map);
        labels.mapCamera = camera;
        return labels;
    }

    /// <summary>A camera drawing one overlay layer straight down into a texture; it never draws the screen.</summary>
    private static Camera OverlayCamera(string name, Transform parent, int layer, Color clear, RenderTexture texture)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var camera = go.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.Priority = -100;
        // The layer is an index, not a mask: layer 3, say, gives 1 << 3 = 8, a mask with that one
        // bit set.
        camera.CullingMask = 1 << layer;
        camera.ClearColor = clear;
        camera.Orthographic = true;
        camera.NearClip = 1f;
        // With the near plane this gives a range of 1 to 200 m, which must keep holding the layer:
        // the world map camera stands 100 m off it, the minimap's offset is 50 m.
        camera.FarClip = 200f;
        return camera;
    }

    /// <summary>
    /// One flag picks both the layer and the icon's own world setting, so the two can't disagree.
    /// </summary>
    private static GpsWorldIcon PlaceIcon(string name, Transform parent, Mesh mesh, Color color, bool world)
    {
        var go = Icon(name, parent, mesh, color, world ? GpsLayers.WorldMap : GpsLayers.Gps);
        var icon = go.AddComponent<GpsWorldIcon>();
        icon.world = world;
        return icon;
    }

    private static GameObject Icon(string name, Transform parent, Mesh mesh, Color color, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Unlit(name, color);
        return go;
    }

    private static Material Unlit(string name, Color color) => new(name, color) { Unlit = true };

    /// <summary>A flat arrowhead pointing along +z, its middle over the origin, lifted clear of the route line.</summary>
    private static Mesh Arrow(float length)
    {
        // A length of 60 gives the tip at z 30, the rear corners at x ±22.8 and z -30, and the
        // notch at z -13.5. Both triangles share the edge from tip to notch, the one diagonal that
        // stays inside this concave shape.
        float h = length / 2f, w = length * 0.38f, y = ArrowLift;
        return Flat("Arrow", [new(0f, y, h), new(w, y, -h), new(0f, y, -h * 0.45f), new(-w, y, -h)], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// The size is the full length along z; the width is 0.7 of it, so 34 gives 23.8 across.
    /// </summary>
    private static Mesh Diamond(float size)
    {
        float h = size / 2f;
        return Flat("Diamond", [new(0f, 0f, h), new(h * 0.7f, 0f, 0f), new(0f, 0f, -h), new(-h * 0.7f, 0f, 0f)], [0, 1, 2, 0, 2, 3]);
    }

    private static Mesh Disc(float radius)
    {
        const int segments = 16;
        // Element 0 stays at its default of zero and serves as the centre; the rim fills 1 to 16.
        var v = new Vector3[segments + 1];
        var t = new int[segments * 3];
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * k / segments;
            // Sine on x and cosine on z start the rim at +z and run it clockwise from above, the
            // winding Flat expects.
            v[k + 1] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            t[k * 3] = 0;
            t[k * 3 + 1] = k + 1;
            // The remainder closes the ring: for k = 15 it gives 16 % 16 + 1 = 1, the first rim
            // point.
            t[k * 3 + 2] = (k + 1) % segments + 1;
        }
        return Flat("Disc", v, t);
    }

    /// <summary>Points in the ground plane, wound clockwise seen from above.</summary>
    private static Mesh Flat(string name, Vector3[] vertices, int[] triangles) =>
        new(name, vertices, Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(), triangles);
}
