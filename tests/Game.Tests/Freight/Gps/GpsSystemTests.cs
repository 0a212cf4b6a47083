/*
 * Tests the GPS on small hand-made graphs: the route and its line, the timing of recalculations,
 * checkpoints, the player icon and the minimap camera. The route tests share the four-node graph
 * from Road, give the GPS a truck and a destination, and read the result from currentPath and the
 * line's points. Time moves only when a test steps the world, so intervals can be checked to a
 * tenth of a second. The overlay lies about 1000 m up, which is why the expected heights are far
 * above the trucks.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

public sealed class GpsSystemTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly GpsGraphs graphs = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// An L-shaped road: a, b and c lie 100 m apart along x, and d lies 300 m from c along z. The
    /// step lets the GPS start up before a route is asked for.
    /// </summary>
    private (GpsSystem gps, LineRenderer line) Road()
    {
        var built = graphs.Gps("a@0,0,0 b@100,0,0 c@200,0,0 d@200,0,300", "a-b b-c c-d");
        game.World.Step(0.1f);
        return built;
    }

    [Fact]
    public void The_line_leaves_from_the_truck_in_place_of_the_first_node_and_lies_above_the_overlay()
    {
        var (gps, line) = Road();
        // The first node lies 30 m from the truck: the line goes from the truck straight to the second node.
        var truck = GpsGraphs.Player(new Vector3(-30f, 5f, 0f));

        // The destination is about 10 m from d, so the route ends at d; the line's last point is
        // that node and not the destination.
        gps.CalculePath(truck, new Vector3(201f, 0f, 290f), automaticUpdate: false);

        Assert.Equal(["a", "b", "c", "d"], gps.currentPath.Select(n => n.Name));
        // The truck's own height of 5 is dropped and its x and z take the place of node a, so four
        // nodes still give four points.
        Assert.Equal(new Vector3(-30f, 1001f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(100f, 1001f, 0f), line.GetPosition(1));
        Assert.Equal(new Vector3(200f, 1001f, 300f), line.GetPosition(3));
        Assert.Equal(GpsSystem.GpsState.idle, gps.state);
    }

    [Fact]
    public void A_route_of_one_node_is_a_single_point_at_the_truck_so_no_line_shows()
    {
        var (gps, line) = Road();
        var truck = GpsGraphs.Player(new Vector3(3f, 0f, 4f));

        // Truck and destination both lie nearest to a, so the path is that one node, and its point
        // is replaced by the truck's position.
        gps.CalculePath(truck, new Vector3(-2f, 0f, 1f), automaticUpdate: false);

        Assert.Single(gps.currentPath);
        Assert.Equal(new Vector3(3f, 1001f, 4f), Assert.Single(line.Positions));
    }

    [Fact]
    public void While_calculating_the_route_follows_the_truck_every_fifth_of_a_second_and_a_new_destination_restarts_the_wait()
    {
        var (gps, line) = Road();
        var truck = GpsGraphs.Player(new Vector3(0f, 0f, 0f));
        gps.CalculePath(truck, new Vector3(200f, 0f, 300f), automaticUpdate: true);

        truck.Position = new Vector3(10f, 0f, 0f);
        game.World.Step(0.1f);
        // Only 0.1 s has passed, so the line still starts at the old position; the second step
        // completes 0.2 s and moves it to 10.
        Assert.Equal(0f, line.GetPosition(0).X);
        game.World.Step(0.1f);
        Assert.Equal(10f, line.GetPosition(0).X);

        // 0.1 s after that recalculation a new destination recomputes at once...
        game.World.Step(0.1f);
        truck.Position = new Vector3(20f, 0f, 0f);
        gps.UpdateDestination(new Vector3(200f, 0f, 0f));
        Assert.Equal(20f, line.GetPosition(0).X);
        // The new destination is node c, so the line has the truck, b and c.
        Assert.Equal(3, line.PositionCount);

        // ...and the next automatic one comes 0.2 s after the call, not 0.1 s.
        truck.Position = new Vector3(30f, 0f, 0f);
        // This is 0.2 s after the last automatic recalculation but only 0.1 s after the new
        // destination; the start staying at 20 proves the wait began again.
        game.World.Step(0.1f);
        Assert.Equal(20f, line.GetPosition(0).X);
        game.World.Step(0.1f);
        Assert.Equal(30f, line.GetPosition(0).X);
    }

    [Fact]
    public void Without_a_way_there_the_shown_route_stays_and_without_a_truck_it_is_erased()
    {
        var (gps, line) = Road();
        var truck = GpsGraphs.Player(Vector3.Zero);
        gps.CalculePath(truck, new Vector3(200f, 0f, 0f), automaticUpdate: false);
        // Copied to an array, so the later comparisons are against the points as they were now.
        var shown = line.Positions.ToArray();

        // The nearest node is 19.8 km short of this point, too far for a route to be found.
        gps.UpdateDestination(new Vector3(20000f, 0f, 0f));
        Assert.Equal(shown, line.Positions);
        // Node b is the only link between a and the rest, so switching it off cuts the truck off
        // from d.
        graphs.Nodes["b"].GameObject.SetActive(false);
        gps.UpdateDestination(new Vector3(200f, 0f, 300f));
        Assert.Equal(shown, line.Positions);

        gps.UpdatePlayer(null);
        Assert.Equal(0, line.PositionCount);
        Assert.Empty(gps.currentPath);
    }

    [Fact]
    public void With_no_state_a_new_truck_does_not_compute_a_route()
    {
        var (gps, line) = Road();
        // Written straight to the field, so the destination is known while the state is still
        // none.
        gps.destination = new Vector3(200f, 0f, 0f);

        gps.UpdatePlayer(GpsGraphs.Player(Vector3.Zero));
        Assert.Equal(0, line.PositionCount);

        // In the idle state the same call does compute a route: truck, b and c make three points.
        gps.UpdateState(GpsSystem.GpsState.idle);
        gps.UpdatePlayer(GpsGraphs.Player(Vector3.Zero));
        Assert.Equal(3, line.PositionCount);
    }

    [Fact]
    public void A_checkpoint_id_used_twice_keeps_its_first_node_and_says_so()
    {
        using var log = new LogCapture();
        var (gps, _) = graphs.Gps("a@0,0,0#cidade:x b@100,0,0#cidade:x c@200,0,0#cidade:y", "a-b b-c");
        game.World.Step(0.1f);

        // Three nodes carry two different ids, so two entries remain, and a keeps the id because
        // it came before b.
        Assert.Equal(2, gps.checkpoints.Count);
        Assert.Equal("a", gps.checkpoints["cidade:x"].Name);
        Assert.True(log.Contains("Checkpoint id 'cidade:x' is used by 'a' and 'b'"));
    }

    [Fact]
    public void The_player_icon_follows_the_truck_at_the_gps_height_turned_to_its_heading()
    {
        var truck = GpsGraphs.Player(new Vector3(40f, 12f, -7f));
        // Only the 90 degree heading should reach the icon: it ends up facing along x, with the 10
        // degree pitch and 5 degree roll left out.
        truck.Rotation = QuaternionEx.Euler(10f, 90f, 5f);
        var icon = new GameObject("icon").AddComponent<GpsPlayer>();
        icon.SetPlayer(truck);

        game.World.Step(0.1f);

        Assert.Equal(new Vector3(40f, 1000f, -7f), icon.Transform.Position);
        var forward = icon.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
    }

    [Fact]
    public void A_second_minimap_camera_switches_itself_off()
    {
        var first = new GameObject("first").AddComponent<GpsCamera>();
        var second = new GameObject("second").AddComponent<GpsCamera>();

        // No step is needed: the first camera claims the instance as soon as it is added, and the
        // second switches off when it finds it taken.
        Assert.Same(first, GpsCamera.Instance);
        Assert.False(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_top_view_looks_straight_down_on_twenty_metres_of_the_overlay_centred_under_the_truck()
    {
        // The camera hangs below a turning pivot, which hangs below the rig: the rig takes the
        // position and the camera its offset from the pivot.
        var rig = new GameObject("rig");
        var rotateY = new GameObject("rotate");
        rotateY.Transform.SetParent(rig.Transform, false);
        var cameraObject = new GameObject("cam");
        cameraObject.Transform.SetParent(rotateY.Transform, false);
        var gpsCamera = rig.AddComponent<GpsCamera>();
        gpsCamera.rotateY = rotateY.Transform;
        gpsCamera.minimapCam = cameraObject.AddComponent<Camera>();
        gpsCamera.targetTexture = new RenderTexture(64, 64);
        var truck = GpsGraphs.Player(new Vector3(300f, 20f, 50f));
        truck.Rotation = QuaternionEx.Euler(0f, 30f, 0f);
        gpsCamera.SetPlayer(truck);

        game.World.Step(0.1f);

        var camera = gpsCamera.minimapCam;
        Assert.Same(gpsCamera.targetTexture, camera.TargetTexture);
        Assert.True(camera.Orthographic);
        // The orthographic size is half the picture's height, so 10 shows 20 m from top to bottom.
        Assert.Equal(10f, camera.OrthographicSize);
        Assert.Equal(new Vector3(300f, 1000f, 50f), rig.Transform.Position);
        Assert.Equal(new Vector3(300f, 1020f, 50f), camera.Transform.Position, new Vector3Comparer(0.001f));
        Assert.Equal(-1f, camera.Transform.Forward.Y, 4);
        // The minimap is heading-up: the top of the picture is where the truck drives.
        Assert.Equal(truck.Forward, camera.Transform.Up, new Vector3Comparer(0.001f));

        gpsCamera.perspective = GpsCamera.MinimapPerspective.GPSView;
        game.World.Step(0.1f);
        Assert.False(camera.Orthographic);
        // Equal distances up and back put the camera on a 45 degree line, 30 m from the pivot: 30
        // / √2 = 21.213.
        Assert.Equal(21.213f, camera.Transform.LocalPosition.Y, 2);
        Assert.Equal(-21.213f, camera.Transform.LocalPosition.Z, 2);
    }
}

/// <summary>
/// Compares by distance, for positions and directions that carry rounding errors from rotations.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash; a constant is the simple
    /// way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
