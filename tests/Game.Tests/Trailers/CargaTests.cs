/*
 * Covers the cargo component on a rigid truck and on several trailers: how a cargo record changes
 * mass, power and the visible model, how impacts and saved jobs change its health, and how the
 * record is written to bytes. Most tests build a vehicle, step the world once so its components
 * start, then apply a record or an impact and read the result. The damage tests go through
 * DamageReady, because impacts do not count until the grace after start is over.
 */
using System.Numerics;
using Engine.Objects;
using Game.Freight;
using Game.Tests.Vehicles;
using Kits.VehiclePhysics;

namespace Game.Tests.Trailers;

/// <summary>The cargo on a vehicle outside networked play: its mass rules, the model it shows and its damage.</summary>
public sealed class CargaTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    public CargaTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    /// <summary>A rigid truck with a load bed: a mass affector and a cargo component, its engine above idle.</summary>
    private Carga LoadBedTruck()
    {
        var truck = TestTrucks.Build(TestTrucks.Rigid);
        var bed = new GameObject("load-bed");
        bed.Transform.SetParent(truck.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0, 2f, -1.2f);
        bed.AddComponent<MassAffector>();
        var carga = truck.GameObject.AddComponent<Carga>();
        game.World.Step(Frame);
        var engine = truck.Powertrain.Engine;
        engine.StartEngine();
        // 1200 rpm in radians per second, about 125.7. It is set after the step, so no frame runs
        // between this and the test's reading.
        engine.OutputAngularVelocity = 1200f * 2f * MathF.PI / 60f;
        return carga;
    }

    /// <summary>
    /// 12,500 kg raises the centre by 0.35; in proportion 40,000 would give 1.12, but the rise
    /// stops at 0.7. The power factor runs from 0.5 without cargo to 1.
    /// </summary>
    [Theory]
    [InlineData(12_500, 0.35f, 0.8333f)]
    [InlineData(40_000, 0.7f, 1f)]
    [InlineData(0, 0f, 0.5f)]
    public void TheCargoMassRaisesTheCentreOfMassAndSetsThePowerFactor(int mass, float rise, float power)
    {
        var carga = LoadBedTruck();
        // Read before the record is applied, because the expected rise is relative to the truck's
        // own height.
        float initial = carga.initialComHeight;

        carga.ApplyCargaData(new Carga.CargaSyncData { cargaIndex = 0, cargaMass = mass });

        Assert.Equal(initial + rise, carga.variableCenterOfMass!.CenterOfMassHeight, 4);
        Assert.True(carga.variableCenterOfMass.UseMassAffectors);
        Assert.Equal(power, carga.MassPowerModifier(), 4);
    }

    [Fact]
    public void ATrailersCargoNeverLowersPower()
    {
        var trailer = TestTrailers.Build(TestTrailers.Box).GetComponent<Carga>()!;
        game.World.Step(Frame);
        trailer.ApplyCargaData(new Carga.CargaSyncData { cargaMass = 1000 });

        Assert.True(trailer.isTrailer);
        // On a truck a light load lowers this factor, down to 0.5 when empty; a trailer keeps 1
        // even at 1000 kg.
        Assert.Equal(1f, trailer.MassPowerModifier());
        Assert.Equal(1000f, trailer.cargaMassPhysic!.Mass);
    }

    [Fact]
    public void TheRecordShowsItsModelAndIndexZeroHidesThemAll()
    {
        var carga = TestTrailers.Build(TestTrailers.Flatbed).GetComponent<Carga>()!;
        game.World.Step(Frame);

        carga.ApplyCargaData(new Carga.CargaSyncData { cargaIndex = 2, cargaMass = 20_000 });
        // Record indexes count from one and model indexes from zero, so 2 shows model 1; a record
        // of 0 becomes -1, no model.
        Assert.Equal(1, carga.currentCargoIndex);
        Assert.Equal([false, true], carga.cargoMeshes.Take(2).Select(m => m.objectVisual!.ActiveSelf));

        carga.ApplyCargaData(new Carga.CargaSyncData());
        Assert.Equal(-1, carga.currentCargoIndex);
        Assert.All(carga.cargoMeshes, m => Assert.False(m.objectVisual!.ActiveSelf));
    }

    [Fact]
    public void AFreightWhoseCargoNoModelShowsGetsIndexZero()
    {
        var tanker = TestTrailers.Build(TestTrailers.Tanker).GetComponent<Carga>()!;
        var grainFreight = LogisticsData.Instance!.FreteList.First(f => f.Carga?.modelKey == "graneis");

        Assert.Equal(0, tanker.CalculateCargaIndex(grainFreight));
        // No freight at all gives the same 0 as one the tanker cannot show.
        Assert.Equal(0, tanker.CalculateCargaIndex(null));
    }

    private Carga DamageReady()
    {
        var carga = TestTrailers.Build(TestTrailers.Box).GetComponent<Carga>()!;
        game.World.StepSeconds(Carga.DamageGrace + 0.1f, Frame);
        Assert.True(carga.canDamage);
        return carga;
    }

    [Fact]
    public void ATenMetrePerSecondHitCostsTenHealthAndASecondOneSoonAfterIsIgnored()
    {
        var carga = DamageReady();
        var hits = new List<float>();
        carga.cargaHealth.OnDamage += hits.Add;
        // Impact points are in world space, so the centre of the cargo's bounds is transformed
        // before use.
        var inside = carga.referenciaBounds!.Transform.TransformPoint(carga.referenciaBounds.Center);

        // Each unit of speed costs one health, and danoTotal keeps the loss as a fraction: 10 of
        // 100 is 0.1.
        carga.cargaHealth.OnImpact(10f, [inside]);
        Assert.Equal(90f, carga.cargaHealth.currentHealth, 3);
        Assert.Equal(0.1f, carga.danoTotal, 3);

        game.World.StepSeconds(0.3f, Frame);
        // Only 0.3 s after the counted hit, so it is dropped and health stays at 90.
        carga.cargaHealth.OnImpact(20f, [inside]);
        Assert.Equal(90f, carga.cargaHealth.currentHealth, 3);

        game.World.StepSeconds(0.3f, Frame);
        // Now 0.6 s after the counted hit, so 90 - 20 = 70. The dropped hit did not restart the
        // wait, or this one would be dropped as well.
        carga.cargaHealth.OnImpact(20f, [inside]);
        Assert.Equal(70f, carga.cargaHealth.currentHealth, 3);
        Assert.Equal([10f, 20f], hits);
    }

    [Fact]
    public void SlowHitsOutsideTheCargoOrInTheAirDoNothing()
    {
        var carga = DamageReady();
        var inside = carga.referenciaBounds!.Transform.TransformPoint(carga.referenciaBounds.Center);

        // Just too slow, while the next one is fast enough but lands 40 m from the cargo; each
        // fails one condition only.
        carga.cargaHealth.OnImpact(4.9f, [inside]);
        carga.cargaHealth.OnImpact(30f, [inside + new Vector3(0, 0, 40f)]);
        Assert.Equal(100f, carga.cargaHealth.currentHealth);

        // Lifts the trailer off the ground, and the step lets its state catch up. The point is
        // worked out again because the bounds moved with it, so being airborne is the one reason
        // left to ignore the hit.
        carga.vehicleController!.Rigidbody!.Position += new Vector3(0, 10f, 0);
        game.World.Step(Frame);
        carga.cargaHealth.OnImpact(30f, [carga.referenciaBounds.Transform.TransformPoint(carga.referenciaBounds.Center)]);
        Assert.Equal(100f, carga.cargaHealth.currentHealth);
    }

    [Fact]
    public void NothingCountsInTheFirstSecondsAfterStart()
    {
        var carga = TestTrailers.Build(TestTrailers.Box).GetComponent<Carga>()!;
        game.World.StepSeconds(1f, Frame);

        carga.cargaHealth.OnImpact(30f, []);
        Assert.Equal(100f, carga.cargaHealth.currentHealth);
    }

    [Fact]
    public void AResumedJobStartsFromItsSavedDamage()
    {
        var carga = TestTrailers.Build(TestTrailers.Box).GetComponent<Carga>()!;
        game.World.Step(Frame);

        // The nested initializer sets a field on the gameplayData that FreteJobData already holds;
        // it does not create one. A saved damage of 0.25 leaves 75 of 100 health.
        carga.SetCargoFromJob(new FreteJobData { freteScriptableId = LogisticsData.Instance!.FreteList[0].freteKey, gameplayData = { cargoDamage = 0.25f } });
        Assert.Equal(75f, carga.cargaHealth.currentHealth, 3);
        Assert.Equal(0.25f, carga.danoTotal, 3);

        // Clearing the job also clears its damage, so the next cargo starts whole.
        carga.SetCargoFromJob(null);
        Assert.Equal(100f, carga.cargaHealth.currentHealth);
        Assert.Equal(0f, carga.danoTotal);
    }

    /// <summary>
    /// Zigzag turns 12,500 into 25,000, which is written seven bits at a time, lowest first: 40, 67
    /// and 1, with the high bit set on all but the last, giving A8 C3 01. It turns -1 into 1, so
    /// small negative values stay short. The index 255 takes one byte because it is written raw.
    /// </summary>
    [Theory]
    [InlineData(3, 12_500, new byte[] { 3, 0xA8, 0xC3, 0x01 })]
    [InlineData(0, 0, new byte[] { 0, 0 })]
    [InlineData(255, -1, new byte[] { 255, 1 })]
    public void TheCargoRecordIsARawByteAndAZigzagVarint(byte index, int mass, byte[] wire)
    {
        var writer = new Net.Serializing.Writer();
        Game.Multiplayer.NetRecordWriters.WriteCargaSyncData(writer, new Carga.CargaSyncData { cargaIndex = index, cargaMass = mass });
        Assert.Equal(wire, writer.ToArray());

        // Read from the expected bytes, not from the writer's output, so the reader is checked on
        // its own.
        var back = Game.Multiplayer.NetRecordReaders.ReadCargaSyncData(new Net.Serializing.Reader(wire));
        Assert.Equal((index, mass), (back.cargaIndex, back.cargaMass));
    }
}
