/*
 * Exercises the world map on small hand-written graphs: converting scene positions into the world
 * box, linking two graphs by shared checkpoints, routing, and showing or panning the view. Linked
 * builds both graphs and steps a frame, after which conversion and routing have the shared
 * checkpoints they rely on. WorldMapPanningTests uses no graph and drives the visualizer with a
 * simulated finger. Both classes make a new game world for each test and dispose it, because much
 * of the state is reached through statics and the ServiceLocator.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

public sealed class WorldMapTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order of declaration, so the game world exists before the graph
    /// helper.
    /// </summary>
    private readonly GameTestWorld game = new();
    private readonly GpsGraphs graphs = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The scene box measures 1000 by 100 by 800 and the world box 10 by 2 by 20 from (10, 0, 10).
    /// Scene x 500 is half way along, so it lands at 10 + 0.5 * 10 = 15.
    /// </summary>
    private static readonly Bounds Scene = Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(1000f, 100f, 800f));
    private static readonly Bounds World = Bounds.FromMinMax(new Vector3(10f, 0f, 10f), new Vector3(20f, 2f, 30f));

    /// <summary>
    /// The second row leaves the scene box on two sides: x -100 clamps to the world minimum 10 and
    /// z 900 to the maximum 30. The third row sits exactly on the box's limits.
    /// </summary>
    [Theory]
    [InlineData(500f, 50f, 400f, 15f, 1f, 20f)]
    [InlineData(-100f, 50f, 900f, 10f, 1f, 30f)]
    [InlineData(1000f, 100f, 0f, 20f, 2f, 10f)]
    public void A_scene_position_lands_at_the_same_place_in_the_world_box_clamped_to_it(float x, float y, float z, float wx, float wy, float wz)
    {
        var p = WorldMap.ConvertPositionToBounds(new Vector3(x, y, z), Scene, World);
        Assert.Equal(new Vector3(wx, wy, wz), p, new Vector3Comparer(0.0001f));
    }

    [Fact]
    public void A_flat_axis_of_the_scene_box_maps_to_the_world_box_minimum_and_no_box_at_all_to_the_origin()
    {
        // The box has no height, so a fraction along y would divide by zero. It counts as 0
        // instead, and y lands on the world minimum even though the input's 70 lies above the box.
        var flat = Bounds.FromMinMax(new Vector3(0f, 5f, 0f), new Vector3(1000f, 5f, 800f));
        Assert.Equal(new Vector3(15f, 0f, 20f), WorldMap.ConvertPositionToBounds(new Vector3(500f, 70f, 400f), flat, World));
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), WorldMap.GetNormalizedPosition(new Vector3(500f, 70f, 400f), flat));
        Assert.Equal(default, WorldMap.GenerateBounds([]));
    }

    /// <summary>A scene graph and a miniature world graph sharing three checkpoints, and one only the scene has.</summary>
    private (GpsSystem gps, WorldMap map, LineRenderer line) Linked()
    {
        // Each entry reads name@x,y,z with an optional checkpoint id after #, and the second
        // string lists the links. Here w4 has no id and the scene's only-here has no partner,
        // which leaves p1, p2 and p3 to link.
        var (map, line) = graphs.WorldMap(
            "w1@10,1500,10#p1 w2@20,1500,30#p2 w3@15,1500,20#p3 w4@20,1500,10", "w1-w3 w3-w2 w3-w4");
        var (gps, _) = graphs.Gps("s1@0,0,0#p1 s2@1000,100,800#p2 s3@500,50,400#p3 s4@900,0,0#only-here", "s1-s3 s3-s2 s3-s4");
        // The link is made while the frame runs, so the graphs must both exist before this step
        // and the map is read only after it.
        game.World.Step(0.1f);
        return (gps, map, line);
    }

    [Fact]
    public void The_gps_links_the_shared_checkpoints_so_a_known_checkpoint_lands_on_its_world_node()
    {
        var (_, map, _) = Linked();

        Assert.Equal(["p1", "p2", "p3"], map.worldSceneCheckpoints.Keys.Order());
        // The shared checkpoints span (0, 0, 0) to (1000, 100, 800), whose middle is also where s3
        // stands. Its world position is therefore the middle of x 10 to 20 and z 10 to 30, which
        // is w3 at (15, 20).
        Assert.Equal(new Vector3(500f, 50f, 400f), map.sceneCenter);
        var onMap = map.GetWorldMapPosition(graphs.Nodes["s3"].Transform.Position);
        Assert.Equal(15f, onMap.X, 4);
        Assert.Equal(20f, onMap.Z, 4);
    }

    [Fact]
    public void The_route_starts_at_the_node_nearest_the_converted_position_and_notes_its_first_linked_checkpoint()
    {
        var (_, map, line) = Linked();

        // The start is a scene position: x 10 becomes 10 + 0.01 * 10 = 10.1 and z 10 becomes 10 +
        // 0.0125 * 20 = 10.25, so w1 is the nearest node.
        map.CalculateRoute(graphs.Nodes["w4"], new Vector3(10f, 0f, 10f), updateGps: false);

        Assert.Equal(["w1", "w3", "w4"], map.currentRoute.Select(n => n.Name));
        // The line is drawn one unit above the nodes, which lie at y 1500.
        Assert.Equal(new Vector3(10f, 1501f, 10f), line.GetPosition(0));
        Assert.Equal(new Vector3(20f, 1501f, 10f), line.GetPosition(2));
        Assert.Equal("p1", map.nextCheckpoint?.checkpointId);
    }

    [Fact]
    public void A_route_of_one_node_is_not_drawn_and_leaves_the_line_as_it_was()
    {
        var (_, map, line) = Linked();
        map.CalculateRoute(graphs.Nodes["w4"], new Vector3(10f, 0f, 10f), updateGps: false);
        // Copied before the second call, so the comparison is with the points as they were and not
        // with a live view of the line.
        var shown = line.Positions.ToArray();

        // The converted start is nearest to w1, which is also the destination. The route comes out
        // empty, yet the destination is still recorded.
        map.CalculateRoute(graphs.Nodes["w1"], new Vector3(10f, 0f, 10f), updateGps: false);

        Assert.Empty(map.currentRoute);
        Assert.Same(graphs.Nodes["w1"], map.currentDestination);
        Assert.Equal(shown, line.Positions);
    }

    [Fact]
    public void Removing_the_route_clears_both_lines()
    {
        var (gps, map, line) = Linked();
        // The GPS gets a path first, so the map's RemoveRoute has something to clear on that side
        // too.
        gps.CalculePath(GpsGraphs.Player(Vector3.Zero), new Vector3(900f, 0f, 0f), automaticUpdate: false);
        map.CalculateRoute(graphs.Nodes["w4"], Vector3.Zero, updateGps: true);

        map.RemoveRoute();

        Assert.Null(map.currentDestination);
        Assert.Equal(0, line.PositionCount);
        Assert.Empty(gps.currentPath);
    }

    [Fact]
    public void With_no_shared_checkpoint_the_map_places_nothing_and_draws_no_route()
    {
        // The ids a and b match nothing in the scene graph, whose only id is c. Without a pair
        // there is no box to convert a position with.
        var (map, line) = graphs.WorldMap("w1@10,1500,10#a w2@20,1500,30#b", "w1-w2");
        graphs.Gps("s1@0,0,0#c s2@100,0,0", "s1-s2");
        game.World.Step(0.1f);

        Assert.False(map.HasSceneLink);
        Assert.Equal(default, WorldMap.sceneBounds);
        map.CalculateRoute(graphs.Nodes["w2"], new Vector3(50f, 0f, 0f), updateGps: false);
        Assert.Empty(map.currentRoute);
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void The_player_icon_on_the_world_map_goes_where_the_map_puts_the_truck_and_hides_without_a_link()
    {
        Linked();
        var icon = new GameObject("icon").AddComponent<GpsPlayer>();
        var worldIcon = new GameObject("world icon");
        worldIcon.Transform.SetParent(icon.Transform, false);
        icon.worldIcon = worldIcon.Transform;
        icon.SetPlayer(GpsGraphs.Player(new Vector3(500f, 50f, 400f)));

        game.World.Step(0.1f);

        Assert.Equal(new Vector3(15f, 1501f, 20f), worldIcon.Transform.Position, new Vector3Comparer(0.001f));
        // Emptying the shared checkpoints breaks the link, and the next frame has to hide the icon
        // rather than leave it at its last place.
        ServiceLocator.Get<WorldMap>().worldSceneCheckpoints.Clear();
        game.World.Step(0.1f);
        Assert.False(worldIcon.ActiveSelf);
    }

    [Fact]
    public void A_city_is_found_by_its_name_key_and_an_unknown_key_computes_no_route()
    {
        var (_, map, _) = Linked();
        var santos = new LogisticsCity { city = "Santos", state = LogisticsCity.State.SaoPaulo };
        // The graph strings create no cities, so one is entered by hand. The overload taking a
        // LogisticsCity has to arrive at the same key, "Santos SP", from the name and state.
        map.worldCities["Santos SP"] = graphs.Nodes["w4"].GameObject.AddComponent<MapCityNode>();

        map.CalculateRoute("Santos SP", new Vector3(10f, 0f, 10f), updateGps: false);
        Assert.Equal("w4", map.currentRoute.Last().Name);
        map.CalculateRoute(santos, new Vector3(10f, 0f, 10f), updateGps: false);
        Assert.Equal("w4", map.currentRoute.Last().Name);

        // An unknown key leaves the earlier route standing, so it still ends at w4 instead of
        // becoming empty.
        map.CalculateRoute("Nowhere XX", new Vector3(10f, 0f, 10f), updateGps: false);
        Assert.Equal("w4", map.currentRoute.Last().Name);
    }

    [Fact]
    public void A_second_world_map_is_refused_and_stays_inert()
    {
        var (first, _) = graphs.WorldMap("w1@10,1500,10#p1", "");
        var (second, _) = graphs.WorldMap("x1@10,1500,10#p1", "");

        Assert.Same(first, ServiceLocator.Get<WorldMap>());
        // The second map has a node with a checkpoint id, so an empty dictionary shows that it
        // skipped its set-up.
        Assert.Empty(second.worldCheckpoints);
    }

    [Fact]
    public void Two_nodes_linked_both_ways_get_one_line()
    {
        // a-b links both ways and b>c one way only. Drawing each direction separately would give
        // three lines instead of two.
        var root = graphs.Graph("roads", "a@0,0,0 b@100,0,0 c@100,0,100", "a-b b>c");
        var drawer = root.AddComponent<NodeLineDrawer>();
        drawer.lineWidth = 4f;
        drawer.height = 1000f;

        game.World.Step(0.1f);

        Assert.Equal(2, drawer.LineCount);
        var mesh = root.GetComponent<MeshRenderer>()!.Mesh;
        Assert.All(mesh.Vertices, v => Assert.Equal(1000f, v.Y));
    }

    [Fact]
    public void Showing_the_map_centres_it_on_the_player_unless_told_to_keep_the_view()
    {
        // The player's scene position can be converted to a view position only once the two graphs
        // are linked.
        Linked();
        WorldMapPlayer.SetPlayer(GpsGraphs.Player(new Vector3(500f, 50f, 400f)));
        var visualizer = new GameObject("view").AddComponent<WorldMapVisualizer>();

        visualizer.Show();
        Assert.Equal(15f, visualizer.viewPosition.X, 4);

        visualizer.Hide();
        // With useWorldBounds off, Show keeps the position set while hidden; with it on, the first
        // Show moved to the player's converted x of 15.
        visualizer.useWorldBounds = false;
        visualizer.viewPosition = new Vector3(1f, 2f, 3f);
        visualizer.Show();
        Assert.Equal(new Vector3(1f, 2f, 3f), visualizer.viewPosition);
    }

    [Fact]
    public void The_last_player_position_outlives_the_truck()
    {
        var truck = GpsGraphs.Player(new Vector3(7f, 0f, 9f));
        WorldMapPlayer.SetPlayer(truck);
        Assert.Equal(new Vector3(7f, 0f, 9f), WorldMapPlayer.GetLastPlayerPosition());

        // The step lets the destruction take effect, so the second read depends on a position kept
        // apart from the truck.
        EngineObject.Destroy(truck.GameObject);
        game.World.Step(0.1f);

        Assert.Equal(new Vector3(7f, 0f, 9f), WorldMapPlayer.GetLastPlayerPosition());
    }
}

public sealed class WorldMapPanningTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    private WorldMapVisualizer Visible()
    {
        var visualizer = new GameObject("view").AddComponent<WorldMapVisualizer>();
        // Drags that begin over GUI must count, because the panel test starts one on an Image.
        visualizer.CameraTouchFilter = new Kits.Gestures.FingerFilter(ignoreStartedOverGui: false);
        visualizer.useWorldBounds = false;
        visualizer.viewPosition = new Vector3(100f, 1500f, 100f);
        visualizer.Show();
        return visualizer;
    }

    /// <summary>
    /// Returns how far one drag moved the view. The finger rests for two frames before it moves, so
    /// the shift is measured from a settled touch, and the frame after the release ends the touch
    /// before another drag begins.
    /// </summary>
    private Vector3 Drag(WorldMapVisualizer visualizer, Vector2 from, Vector2 by)
    {
        var start = visualizer.viewPosition;
        game.World.Input.SetFinger(1, from);
        game.World.StepFrames(2, 0.1f);
        game.World.Input.SetFinger(1, from + by);
        game.World.Step(0.1f);
        game.World.Input.ReleaseFinger(1);
        game.World.Step(0.1f);
        return visualizer.viewPosition - start;
    }

    [Fact]
    public void Dragging_moves_the_view_the_other_way_so_the_map_follows_the_finger()
    {
        var visualizer = Visible();

        var right = Drag(visualizer, new Vector2(400f, 300f), new Vector2(40f, 0f));
        Assert.True(right.X < 0f, $"a drag right moved the view by {right}");
        Assert.Equal(0f, right.Z, 3);

        // The screen's y grows downwards: dragging down brings the north into view.
        var down = Drag(visualizer, new Vector2(400f, 300f), new Vector2(0f, 40f));
        Assert.True(down.Z > 0f, $"a drag down moved the view by {down}");
    }

    [Fact]
    public void A_drag_outside_the_map_panel_does_not_pan_nor_does_one_while_hidden()
    {
        var visualizer = Visible();
        var panel = new GameObject("panel");
        var canvas = panel.AddComponent<Canvas>();
        var area = new GameObject("area");
        area.Transform.SetParent(canvas.Transform, false);
        // The area is 200 by 200, so a drag from (100, 100) begins on it and one from (600, 500)
        // does not.
        area.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200f, 200f));
        area.AddComponent<Image>();
        visualizer.touchElementUI = area.AddComponent<Game.Core.TouchElementUI>();

        Assert.Equal(Vector3.Zero, Drag(visualizer, new Vector2(600f, 500f), new Vector2(40f, 0f)));
        Assert.True(Drag(visualizer, new Vector2(100f, 100f), new Vector2(40f, 0f)).X < 0f, "a drag begun on the map panel pans");
        Assert.False(visualizer.touchElementUI.IsTouching);

        // With the panel restriction gone, a view that stays still can only be due to Hide.
        visualizer.touchElementUI = null;
        visualizer.Hide();
        Assert.Equal(Vector3.Zero, Drag(visualizer, new Vector2(400f, 300f), new Vector2(40f, 0f)));
    }
}
