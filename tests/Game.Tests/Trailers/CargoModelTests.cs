/*
 * Checks how a loaded trailer looks. Loaded builds a trailer from the catalogue, finds a job whose
 * cargo uses the wanted model and which the trailer accepts, and applies its cargo record. The
 * footprint test then measures the visible model's renderers in the trailer's own space against
 * the largest solid box collider, which stands for the bed. A second test checks which cargo the
 * developer sample job picks for the grain trailer.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Game.Devtools;
using Game.Freight;
using Kits.VehiclePhysics;

namespace Game.Tests.Trailers;

/// <summary>The loads an open or closed trailer shows: bulk, liquid and loose cargo models stand in their bed and rise above it.</summary>
public sealed class CargoModelTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    // trailer key, cargo model, the least it rises above the body's walls or tank (m)
    [Theory]
    [InlineData(TestTrailers.Grain, "graneis", 0.5f)]
    [InlineData(TestTrailers.Grain, "sacaria", 0.4f)]
    [InlineData(TestTrailers.Tanker, "liquido", 0.1f)]
    public void ALoadedCargoModelIsShownInsideTheBedsFootprintAndRisesAboveItsSides(string key, string model, float rise)
    {
        var (trailer, carga) = Loaded(key, model);
        var visual = carga.cargoMeshes[carga.currentCargoIndex].objectVisual!;
        Assert.Equal("cargo-" + model, visual.Name);
        Assert.True(visual.ActiveInHierarchy);
        // One bed carries several models, so a load change that left the previous one visible
        // would fail here.
        Assert.All(carga.cargoMeshes.Where(m => m.objectVisual != visual), m => Assert.False(m.objectVisual!.ActiveInHierarchy));

        var body = BodyCollider(trailer);
        // Five centimetres of slack on each side: a body 2.5 m wide allows X from -1.3 to 1.3.
        float halfWidth = body.Size.X / 2f + 0.05f;
        float front = body.Center.Z + body.Size.Z / 2f + 0.05f, rear = body.Center.Z - body.Size.Z / 2f - 0.05f;
        float top = float.MinValue;
        var renderers = visual.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.True(r.Enabled && r.Mesh is not null && r.Material is not null, $"{r.Name} is not drawn");
            // Transforming just the two extreme corners works because Build leaves the trailer
            // unrotated; under a large yaw they would no longer be the minimum and maximum in
            // trailer space.
            var min = trailer.Transform.InverseTransformPoint(r.Bounds.Min);
            var max = trailer.Transform.InverseTransformPoint(r.Bounds.Max);
            Assert.True(min.X >= -halfWidth && max.X <= halfWidth && min.Z >= rear && max.Z <= front, $"{r.Name} sticks out of the bed: {min} {max}");
            top = MathF.Max(top, max.Y);
        }
        float sides = body.Center.Y + body.Size.Y / 2f;
        Assert.True(top >= sides + rise, $"{model} tops out at {top} m, the body's sides at {sides} m");
    }

    private (VehicleController trailer, Carga carga) Loaded(string key, string model)
    {
        var trailer = TestTrailers.Build(key);
        game.World.Step(Frame);
        var carga = trailer.GetComponent<Carga>()!;
        // First throws when no job pairs this model with the trailer's category, so a catalogue
        // gap fails the test here.
        var frete = LogisticsData.Instance!.FreteList.First(f => f.Carga?.modelKey == model && f.carretasAceitas.Contains(TestTrailers.Entry(key).cargoCategorySO!));
        // The record's index is one above the position in cargoMeshes, which is why the test reads
        // currentCargoIndex instead.
        carga.ApplyCargaData(new Carga.CargaSyncData { cargaIndex = carga.CalculateCargaIndex(frete), cargaMass = 20_000 });
        return (trailer, carga);
    }

    [Fact]
    public void TheDeveloperSampleCargoOfTheGrainTrailerIsItsBulkLoad()
    {
        var job = TrailerStart.SampleJob(TestTrailers.Entry(TestTrailers.Grain))!;
        Assert.Equal("graneis", LogisticsData.GetFrete(job.freteScriptableId)!.Carga!.modelKey);
    }

    /// <summary>The trailer's body box: the largest solid box under it.</summary>
    private static BoxCollider BodyCollider(VehicleController trailer) =>
        trailer.GetComponentsInChildren<BoxCollider>().Where(c => !c.IsTrigger).MaxBy(c => c.Size.X * c.Size.Y * c.Size.Z)!;
}
