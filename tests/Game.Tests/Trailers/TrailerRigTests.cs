/*
 * Exercises catalogue trailers alone and behind a truck, in a game world without networking. The
 * constructor lays flat ground, and each test then builds its vehicles and steps the world at 60
 * frames a second so that they settle before anything is measured. Where a truck is involved it is
 * built and settled first, because the trailer is placed relative to it. A trailer reaches the
 * hitch in three ways here: TryAttach, which depends on reach, AttachTrailer, which is handed the
 * trailer's module, and the button component, which only places the trailer.
 */
using System.Numerics;
using Engine.Objects;
using Game.Freight;
using Game.Tests.Vehicles;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Xunit.Abstractions;

namespace Game.Tests.Trailers;

/// <summary>Catalogue trailers on flat ground outside networked play: their stance, the coupling and its hitch.</summary>
public sealed class TrailerRigTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world, and Dispose ends it.
    /// </summary>
    private readonly GameTestWorld game = new();
    private readonly ITestOutputHelper output;

    public TrailerRigTests(ITestOutputHelper output)
    {
        this.output = output;
        TestTrucks.FlatGround();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(TestTrailers.Box, 3)]
    [InlineData(TestTrailers.ShortBox, 2)]
    [InlineData(TestTrailers.Grain, 3)]
    [InlineData(TestTrailers.Tanker, 3)]
    [InlineData(TestTrailers.Flatbed, 4)]
    public void AnUncoupledTrailerStandsOnItsAxlesAndLegsWithItsKingPinOverAFifthWheel(string key, int axles)
    {
        // The trailer starts at height 0.2 and gets three seconds, 180 steps, to come to rest. The
        // pin height, the tilt and the speed below only mean something for a settled body.
        var trailer = TestTrailers.Build(key, new Vector3(0, 0.2f, 0));
        game.World.StepSeconds(3f, Frame);

        // Two wheel controllers per axle: the three-axle box has 6, the four-axle flatbed 8.
        Assert.Equal(2 * axles, trailer.WheelControllers.Count);
        Assert.All(trailer.WheelControllers, w => Assert.True(w.IsGrounded, $"{w.Name} on the ground"));
        Assert.True(trailer.GetComponent<TrailerLegs>()!.LegsDown);
        float pinHeight = TestTrailers.Module(trailer).CouplingPosition.Y;
        output.WriteLine($"{key}: king pin at {pinHeight:F3} m, origin {trailer.Transform.Position.Y:F3} m");
        Assert.InRange(pinHeight, 1.15f, 1.45f);
        // A dot product of 0.99 between the two up directions still allows a tilt of about 8
        // degrees.
        Assert.True(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY) > 0.99f, "it stands level");
        Assert.True(trailer.Speed < 0.05f, "it stands still on its parking brakes");
    }

    [Fact]
    public void TheTruckBacksUnderAnUncoupledTrailerAndTheHitchCouplesIt()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        // The truck settles on its suspension before the trailer is placed behind it, and the pair
        // then gets two more seconds before the first attempt to couple.
        game.World.StepSeconds(1f, Frame);
        var trailer = TestTrailers.BuildBehind(truck, back: 3f);
        game.World.StepSeconds(2f, Frame);
        output.WriteLine($"fifth wheel at {TestTrailers.Hitch(truck).HitchPosition.Y:F3} m, king pin at {TestTrailers.Module(trailer).CouplingPosition.Y:F3} m");

        var hitch = TestTrailers.Hitch(truck);
        // The refusal at 3 m is the baseline: it shows that the later success comes from the
        // truck's move and not from a hitch that accepts a trailer at any distance.
        Assert.False(hitch.TryAttach(), "3 m away is out of reach");
        // Back the truck 3 m under the trailer's nose, as the player would.
        var body = truck.Rigidbody!;
        // 30 moves of 0.1 m make up the 3 m left by BuildBehind. The body is shifted directly
        // instead of being driven, with a step after each shift so that physics follows the truck
        // in small moves.
        for (int i = 0; i < 30; i++)
        {
            body.Position -= truck.Transform.Forward * 0.1f;
            game.World.Step(Frame);
        }
        Assert.True(hitch.TryAttach(), $"in reach: {TestTrailers.Gap(truck, trailer):F3} m");
        // The gap is read a second after coupling, so the 5 mm limit applies to the settled hitch
        // and not to the moment of attaching.
        game.World.StepSeconds(1f, Frame);

        Assert.Same(trailer, hitch.AttachedVehicle);
        Assert.True(TestTrailers.Gap(truck, trailer) < 0.005f, $"the hitch is closed: {TestTrailers.Gap(truck, trailer) * 1000f:F1} mm");
        Assert.False(trailer.GetComponent<TrailerLegs>()!.LegsDown);
    }

    [Fact]
    public void TheCouplingButtonTurnsAndMovesATrailerFiveMetresBackAndThirtyDegreesOffOntoTheHitchInOneStep()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        game.World.StepSeconds(1f, Frame);
        var trailer = TestTrailers.BuildBehind(truck, back: 5f);
        // PI / 6 is 30 degrees about the vertical. At that angle the two forward directions have a
        // dot product of about 0.866, far below the 0.999 asked for at the end, so the test passes
        // only if the trailer is turned as well as moved.
        trailer.Rigidbody!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        game.World.Step(Frame);

        var button = new GameObject("button").AddComponent<EngateDoReboqueBotao>();
        // Both references are set before the next step. The test calls no method of the button,
        // which does its work while the world is stepped.
        button.truck = truck;
        button.trailer = trailer;
        game.World.Step(Frame);
        game.World.Step(Frame);

        Assert.True(TestTrailers.Gap(truck, trailer) <= EngateDoReboqueBotao.MaxDistance, $"on the hitch: {TestTrailers.Gap(truck, trailer):F3} m");
        // 0.999 leaves less than 3 degrees between the two headings.
        Assert.True(Vector3.Dot(trailer.Transform.Forward, truck.Transform.Forward) > 0.999f, "with the truck's heading");
        Assert.False(TestTrailers.Hitch(truck).Attached, "placed, not coupled");
    }

    [Fact]
    public void ATrailerAlreadyOnTheHitchIsNotMovedByTheButton()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        game.World.StepSeconds(1f, Frame);
        var trailer = TestTrailers.BuildBehind(truck);
        game.World.StepSeconds(1f, Frame);
        // This checks the precondition: without an explicit distance, BuildBehind must leave the
        // pin within MaxDistance, or the button would have a reason to move the trailer.
        Assert.True(TestTrailers.Gap(truck, trailer) <= EngateDoReboqueBotao.MaxDistance, $"{TestTrailers.Gap(truck, trailer):F3} m");
        // The position is taken before the button exists, so whatever the button does in its two
        // steps counts against the 1 cm allowed below.
        var before = trailer.Transform.Position;

        var button = new GameObject("button").AddComponent<EngateDoReboqueBotao>();
        button.truck = truck;
        button.trailer = trailer;
        game.World.Step(Frame);
        game.World.Step(Frame);

        Assert.True(Vector3.Distance(before, trailer.Transform.Position) < 0.01f);
    }

    [Fact]
    public void UncouplingRaisesTheFrontHeightToOneAndDropsTheFifthWheel()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        game.World.StepSeconds(1f, Frame);
        var trailer = TestTrailers.BuildBehind(truck);
        game.World.StepSeconds(0.5f, Frame);
        var hitch = TestTrailers.Hitch(truck);
        var height = trailer.GetComponent<BodyHeightController>()!;
        Assert.Equal(1f, height.currentFrontHeight);

        hitch.AttachTrailer(TestTrailers.Module(trailer));
        // Lowering the front to 0.3 makes the reset visible. The height started at 1, so without
        // this the check after Detach would pass even if nothing had been reset.
        height.currentFrontHeight = 0.3f;
        Assert.NotNull(height.quintaRoda);
        // Coupling hands the height controller the hitch's own attachment point, the same object
        // and not a copy.
        Assert.Same(hitch.AttachmentPoint, height.quintaRodaStatic);
        game.World.StepSeconds(0.5f, Frame);

        hitch.Detach();
        // No step runs between Detach and these checks, so the height, the two cleared references
        // and the lowered legs must all be in place when the call returns.
        Assert.Equal(1f, height.currentFrontHeight);
        Assert.Null(height.quintaRoda);
        Assert.Null(height.quintaRodaStatic);
        Assert.True(trailer.GetComponent<TrailerLegs>()!.LegsDown);
    }

    [Fact]
    public void ACoupledTrailersTailLampsLightWithTheTrucksHeadlights()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        game.World.StepSeconds(1f, Frame);
        var trailer = TestTrailers.BuildBehind(truck);
        game.World.StepSeconds(0.5f, Frame);
        TestTrailers.Hitch(truck).AttachTrailer(TestTrailers.Module(trailer));
        // Single throws unless the trailer has exactly one light component of the Tail type. Its
        // renderers are fetched once and read again after each switch.
        var tailLamps = trailer.GetComponentsInChildren<Game.Vehicles.Lights.VehicleLightComponent>()
            .Single(c => c.type == Game.Vehicles.Lights.VehicleLightComponent.VehicleLightType.Tail).meshRenderers;
        game.World.StepSeconds(0.1f, Frame);
        // The lamps must be dark while coupled with the low beam off. Otherwise coupling alone
        // could light them, and the next check would prove nothing about the truck's switch.
        Assert.All(tailLamps, r => Assert.False(r!.Enabled));

        // Only the truck's light is switched. The 0.1 s that follows, six frames, is the time the
        // state has to reach the trailer.
        truck.Lights.LowBeamLights.On = true;
        game.World.StepSeconds(0.1f, Frame);
        Assert.All(tailLamps, r => Assert.True(r!.Enabled));

        truck.Lights.LowBeamLights.On = false;
        game.World.StepSeconds(0.1f, Frame);
        Assert.All(tailLamps, r => Assert.False(r!.Enabled));
    }

    [Fact]
    public void EachTrailerCarriesAModelPerCargoModelOfItsCategory()
    {
        var grain = TestTrailers.Build(TestTrailers.Grain).GetComponent<Carga>()!;
        // The second trailer stands at x = 10, clear of the first.
        var flatbed = TestTrailers.Build(TestTrailers.Flatbed, new Vector3(10, 0, 0)).GetComponent<Carga>()!;

        Assert.Contains(grain.cargoMeshes, m => m.cargasAceitas.Any(c => c.modelKey == "graneis"));
        Assert.True(flatbed.cargoMeshes.Count >= 2, "a flatbed shows several kinds of load");
        Assert.All(grain.cargoMeshes.Concat(flatbed.cargoMeshes), m => Assert.False(m.objectVisual!.ActiveSelf, "hidden until loaded"));
        // Takes the first freight in the catalogue that accepts the grain trailer's category.
        // First throws if there is none.
        var frete = LogisticsData.Instance!.FreteList.First(f => f.carretasAceitas.Contains(TestTrailers.Entry(TestTrailers.Grain).cargoCategorySO!));
        // CalculateCargaIndex counts from one, so an index of 1 means cargoMeshes[0]. The model it
        // picks must accept the cargo of that freight.
        Assert.Contains(frete.Carga!, grain.cargoMeshes[grain.CalculateCargaIndex(frete) - 1].cargasAceitas);
    }
}
