/*
 * Lets the physics engine carry a thrown box into a loaded trailer and reads the damage that
 * arrives, without calling the cargo's impact method directly. LoadedTrailer prepares a trailer
 * that can already take damage, Throw launches the box, and the world is then stepped long enough
 * for the hit to happen.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Freight;
using Game.Tests.Vehicles;

namespace Game.Tests.Trailers;

/// <summary>Real impacts on a standing trailer reach its cargo's damage through the engine's collision calls.</summary>
public sealed class CargaImpactTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    public CargaImpactTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    /// <summary>A box trailer with a job's cargo on it, past the grace after start.</summary>
    private Carga LoadedTrailer()
    {
        var carga = TestTrailers.Build(TestTrailers.Box).GetComponent<Carga>()!;
        game.World.Step(Frame);
        // An index of 0 would mean that this trailer has no model for the freight, so the first
        // freight with a higher one is taken.
        var frete = LogisticsData.Instance!.FreteList.First(f => carga.CalculateCargaIndex(f) > 0);
        carga.ApplyCargaData(new Carga.CargaSyncData { cargaIndex = carga.CalculateCargaIndex(frete), cargaMass = 12_000 });
        game.World.StepSeconds(Carga.DamageGrace + 0.5f, Frame);
        // Checked here so that a later lack of damage cannot come from the grace period or from a
        // missing cargo.
        Assert.True(carga.canDamage);
        Assert.True(carga.currentCargoIndex >= 0);
        return carga;
    }

    private static Rigidbody Throw(Vector3 from, Vector3 velocity)
    {
        var go = new GameObject("crate");
        go.Transform.Position = from;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2000f;
        rb.Velocity = velocity;
        return rb;
    }

    [Theory]
    [InlineData(2.8f, 15f)]
    [InlineData(2.0f, 15f)]
    [InlineData(3.5f, 20f)]
    public void ABoxThrownAtTheTrailersSideDamagesTheCargoByItsSpeed(float height, float speed)
    {
        var carga = LoadedTrailer();
        var hits = new List<float>();
        carga.cargaHealth.OnDamage += hits.Add;
        var trailer = carga.Transform;

        // Start and velocity are both given in the trailer's own axes, so the box meets its side
        // whichever way it faces. At 15 m/s the 6 m take at most 0.4 s, well within the time
        // stepped.
        Throw(trailer.TransformPoint(new Vector3(-6f, height, 0f)), Vector3.Transform(new Vector3(speed, 0, 0), trailer.Rotation));
        game.World.StepSeconds(1.5f, Frame);

        // One throw must count once, even if the box touches the trailer again. Damage equals
        // impact speed, so 15 m/s should cost between 13.5 and 16.5 health.
        var hit = Assert.Single(hits);
        Assert.InRange(hit, speed - 1.5f, speed + 1.5f);
        Assert.Equal(100f - hit, carga.cargaHealth.currentHealth, 3);
        Assert.True(carga.danoTotal > 0f);
    }

    [Fact]
    public void AGentleTouchLeavesTheCargoWhole()
    {
        var carga = LoadedTrailer();
        // CargaTests shows that even 4.9 is too slow to count, so 3 m/s must leave the health at
        // exactly 100.
        Throw(carga.Transform.TransformPoint(new Vector3(-3f, 2.8f, 0f)), new Vector3(3f, 0, 0));
        game.World.StepSeconds(1.5f, Frame);

        Assert.Equal(100f, carga.cargaHealth.currentHealth);
    }
}
