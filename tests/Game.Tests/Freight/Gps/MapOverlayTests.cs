/*
 * Checks the overlays of the built map scene: GPS checkpoints convert to their world map nodes,
 * the main and minimap cameras keep to separate layers, and each authored city can be looked up.
 * The scene is a class fixture, built once and shared, so the tests only read from it.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Core;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

/// <summary>The overlays as the map scene builds them from the authored map.</summary>
public sealed class MapOverlayTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    [Theory]
    [InlineData("cidade:sao-paulo")]
    [InlineData("cidade:santos")]
    [InlineData("cidade:campinas")]
    public void A_city_checkpoint_of_the_scene_lands_on_its_world_map_node(string checkpoint)
    {
        var map = ServiceLocator.Get<WorldMap>();
        var gps = GpsSystem.Instance!;

        var onMap = map.GetWorldMapPosition(gps.checkpoints[checkpoint].Transform.Position);
        var node = map.GetCheckpoint(checkpoint)!.Transform.Position;

        var size = WorldMap.worldSceneBounds.Size;
        // The tolerance is 3% of the world box's ground diagonal: a box of 100 by 100 would allow
        // about 4.2 units.
        float tolerance = 0.03f * new Vector2(size.X, size.Z).Length();
        Assert.True(Vector2.Distance(new(onMap.X, onMap.Z), new(node.X, node.Z)) < tolerance, $"{checkpoint} lands at {onMap}, its node is at {node}");
    }

    [Fact]
    public void The_world_camera_leaves_the_overlays_to_their_own_cameras()
    {
        Assert.NotNull(scene.Root);
        var main = Camera.Main!;
        // A zero result means the two masks share no layer bit.
        Assert.Equal(0, main.CullingMask & GpsLayers.OverlayMask);
        var minimap = GpsCamera.Instance!.minimapCam!;
        Assert.Equal(1 << GpsLayers.Gps, minimap.CullingMask);
        Assert.NotNull(minimap.TargetTexture);
        Assert.NotSame(minimap, scene.Game.World.Rendering.ScreenCamera);
    }

    [Fact]
    public void Every_world_map_city_is_known_by_its_name_key()
    {
        var map = ServiceLocator.Get<WorldMap>();
        foreach (var city in scene.Map.Data.cities)
            Assert.NotNull(map.GetCity(city.asset!));
    }
}
