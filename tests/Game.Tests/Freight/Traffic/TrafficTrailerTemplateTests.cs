/*
 * Takes three of the code-built trailer templates through one towing run behind a hand-made
 * kinematic truck. The connector height is derived from each template's layout, so every trailer
 * starts coupled with its origin at ground height. The truck first stands for three seconds while
 * the trailer settles, and then drives at night so that towing and lamps are checked together.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Game.Content;
using Game.Freight.Traffic;
using Kits.Traffic;

namespace Game.Tests.Freight.Traffic;

public sealed class TrafficTrailerTemplateTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(TrafficTrailerTemplates.BoxTrailer)]
    [InlineData(TrafficTrailerTemplates.Tanker)]
    [InlineData(TrafficTrailerTemplates.DrawbarTrailer)]
    public void ATowedTrailerSettlesOnItsWheelsLevelAndFollowsItsTruckLitAtNight(string template)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 2, 3000);
        var truck = new GameObject("truck");
        truck.Transform.Position = new Vector3(0, 1.5f, 0);
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 6f);
        var truckBody = truck.AddComponent<Rigidbody>();
        truckBody.IsKinematic = true;
        var car = truck.AddComponent<TrafficCarController>();
        var towing = truck.AddComponent<TrailerTrafficVehicle>();
        var connector = new GameObject("connector");
        connector.Transform.SetParent(truck.Transform, false);
        var layout = TrafficTrailerTemplates.LayoutOf(template)!;
        // The truck's centre is at 1.5 m, so subtracting 1.5 puts the connector at the layout's
        // own coupling height in the world.
        connector.Transform.LocalPosition = new Vector3(0, layout.Coupling.Y - 1.5f, -1.5f);
        towing.connector = connector.Transform;
        var drive = truck.AddComponent<TowedRig.Drive>();

        // Taking the coupling offset from the connector position makes the two points coincide, so
        // the trailer starts with no gap to close.
        var trailerObject = EngineObject.Instantiate(Resources.LoadTemplate(template)!, connector.Transform.Position - layout.Coupling, Quaternion.Identity);
        var trailer = trailerObject.GetComponent<TrailerTraffic>()!;
        towing.ConnectTrailer(trailer);
        game.World.StepSeconds(3f, Step);

        Assert.False(trailer.AfterJointCreate);
        Assert.True(Vector3.Distance(connector.Transform.Position, trailer.TrailerConnectorPosition!.Position) < TrailerTraffic.SettledDistance);
        Assert.Equal(4, trailer.Wheels.Count);
        Assert.All(trailer.Wheels, w => Assert.True(w.wheelCollider!.IsGrounded));
        // The forward vector's height is the sine of the pitch; 2 degrees is about 0.035. The
        // clamp keeps a rounding error just past 1 from turning the angle into NaN.
        float pitch = MathF.Asin(Math.Clamp(trailerObject.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(pitch, -2f, 2f);

        car.isNight = true;
        drive.Speed = 12f;
        game.World.StepSeconds(4f, Step);
        Assert.InRange(trailer.RB!.Velocity.Z, 11f, 13f);
        Assert.True(Vector3.Distance(connector.Transform.Position, trailer.TrailerConnectorPosition.Position) < TrailerTraffic.SettledDistance);
        Assert.All(trailer.lights.Where(l => l.type == CarLightType.Headlight), l => Assert.True(l.light!.Intensity > 0f));
        // No brake input is given, so the brake lamps must show only their dim night share, not
        // full intensity.
        Assert.All(trailer.lights.Where(l => l.type == CarLightType.Brake), l => Assert.Equal(l.intensity * TrailerTraffic.NightTailShare, l.light!.Intensity, 0.01f));
    }
}
