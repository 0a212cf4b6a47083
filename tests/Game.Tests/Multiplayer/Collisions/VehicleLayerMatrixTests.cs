/*
 * Checks which vehicle layers collide with each other, that newly built vehicles start out
 * passable, and that passable trucks still rest on the ground.
 */
using System.Numerics;
using Engine.Physics;
using Game.Tests.Trailers;
using Game.Tests.Vehicles;
using Game.Vehicles;

namespace Game.Tests.Multiplayer.Collisions;

public sealed class VehicleLayerMatrixTests : IDisposable
{
    private readonly GameTestWorld game = new GameTestWorld().Boot();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Physics reports whether a pair is ignored, so the test negates it: for Ghost with Ghost it
    /// returns true and the expected value is false.
    /// </summary>
    [Theory]
    [InlineData(VehicleLayers.VehiclePlayer, VehicleLayers.Remote, true)]
    [InlineData(VehicleLayers.TrailerPlayer, VehicleLayers.Remote, true)]
    [InlineData(VehicleLayers.VehiclePlayer, VehicleLayers.TrailerPlayer, true)]
    [InlineData(VehicleLayers.Remote, VehicleLayers.Remote, false)]
    [InlineData(VehicleLayers.Ghost, VehicleLayers.VehiclePlayer, false)]
    [InlineData(VehicleLayers.Ghost, VehicleLayers.TrailerPlayer, false)]
    [InlineData(VehicleLayers.Ghost, VehicleLayers.Remote, false)]
    [InlineData(VehicleLayers.Ghost, VehicleLayers.Ghost, false)]
    [InlineData(VehicleLayers.Ghost, 0, true)]
    [InlineData(VehicleLayers.Remote, 0, true)]
    [InlineData(VehicleLayers.TrailerCoupling, 0, false)]
    [InlineData(VehicleLayers.TrailerCoupling, VehicleLayers.VehiclePlayer, false)]
    public void TheLayerMatrixOfVehicles(int a, int b, bool collide) => Assert.Equal(collide, !Physics.GetIgnoreLayerCollision(a, b));

    [Fact]
    public void ANewTruckAndTrailerArePassableButTheirCouplingTriggerKeepsItsLayer()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        var trailer = TestTrailers.Build(TestTrailers.Box, new Vector3(0f, 0f, -20f));
        // LayerOf also fails when the solid colliders of one vehicle are on different layers. It
        // skips triggers, so the coupling is checked separately below.
        foreach (var vehicle in new[] { truck.GameObject, trailer.GameObject })
            Assert.Equal(VehicleLayers.Ghost, CollisionRoom.LayerOf(vehicle));
        Assert.Equal(VehicleLayers.TrailerCoupling, trailer.Transform.Find("king-pin")!.GameObject.Layer);
    }

    [Fact]
    public void TwoPassableTrucksInOnePlaceStandOnTheGroundThroughEachOtherNotOnTopOfEachOther()
    {
        TestTrucks.FlatGround();
        var below = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0f, 0.3f, 0f));
        // Starts 1.2 m higher and half a metre further on, so it has to fall through the first
        // truck to reach the ground.
        var above = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0f, 1.5f, 0.5f));
        game.World.StepSeconds(4f);

        // Equal heights after 4 s mean that neither truck carries the other; the next check rules
        // out that both fell through the ground together.
        Assert.InRange(above.Rigidbody!.Position.Y - below.Rigidbody!.Position.Y, -0.1f, 0.1f);
        Assert.InRange(below.Rigidbody.Position.Y, -0.5f, 0.5f);
    }
}
