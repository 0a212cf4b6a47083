/*
 * Checks who may enter the junction at the world's origin, and when. Cars are placed at chosen
 * distances along the crossing roads, and a callback during StepSeconds watches which of them are
 * inside, because sharing the junction for a moment would not show at the end. A last test follows
 * one turning car and compares its indicators with the way it goes.
 */
using System.Numerics;
using Kits.Traffic;

namespace Kits.Tests.Traffic;

public sealed class TrafficJunctionTests : IDisposable
{
    private readonly TrafficWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The radius is widened by half the car's length, so a car heading for the centre counts as
    /// inside from the moment its nose reaches the edge until its tail has left.
    /// </summary>
    private bool Inside(TrafficCarController car)
    {
        var p = car.Transform.Position;
        return new Vector2(p.X, p.Z).Length() < TrafficWorld.JunctionRadius + car.HalfLength;
    }

    [Fact]
    public void TwoCarsNeverShareTheJunctionAndTheHigherRoadGoesFirst()
    {
        // Both reach the junction at about the same moment; the east-west road is of the higher class.
        var minor = world.CarOn("ns+", TrafficWorld.HalfLength - 70f);
        var major = world.CarOn("ew+", TrafficWorld.HalfLength - 72f);
        // -1 stands for not yet entered. The entry times are kept from the first step inside, and
        // the check for values above zero also proves that both cars got there.
        float majorIn = -1f, minorIn = -1f, time = 0f;
        int together = 0;
        world.StepSeconds(30f, () =>
        {
            time += 0.02f;
            bool a = Inside(major), b = Inside(minor);
            if (a && b) together++;
            if (a && majorIn < 0f) majorIn = time;
            if (b && minorIn < 0f) minorIn = time;
        });
        Assert.Equal(0, together);
        Assert.True(majorIn > 0f && minorIn > 0f, $"major in at {majorIn}, minor in at {minorIn}");
        Assert.True(majorIn < minorIn, $"major in at {majorIn}, minor in at {minorIn}");
        Assert.False(major.crashed || minor.crashed);
    }

    [Fact]
    public void OnTheSameRoadTheFirstToAskGoesFirst()
    {
        var early = world.CarOn("ns+", TrafficWorld.HalfLength - 60f);
        // This car starts 15 m further back than the early one, so the early one asks first.
        var late = world.CarOn("ns-", TrafficWorld.HalfLength - 75f);
        float earlyIn = -1f, lateIn = -1f, time = 0f;
        int together = 0;
        world.StepSeconds(30f, () =>
        {
            time += 0.02f;
            bool a = Inside(early), b = Inside(late);
            if (a && b) together++;
            if (a && earlyIn < 0f) earlyIn = time;
            if (b && lateIn < 0f) lateIn = time;
        });
        Assert.Equal(0, together);
        // A late car that never entered would still hold -1 and fail this comparison too.
        Assert.True(earlyIn > 0f && earlyIn < lateIn, $"early in at {earlyIn}, late in at {lateIn}");
    }

    [Fact]
    public void ManyCarsFromEveryWayNeverShareTheJunctionAndEveryOneGetsThrough()
    {
        var cars = new List<TrafficCarController>();
        foreach (var lane in new[] { "ew+", "ew-", "ns+", "ns-" })
            for (int k = 0; k < 3; k++)
                cars.Add(world.CarOn(lane, 40f + k * 45f));
        int together = 0, crossings = 0;
        var wasInside = new HashSet<TrafficCarController>();
        world.StepSeconds(240f, () =>
        {
            int inside = 0;
            foreach (var car in cars)
            {
                if (!Inside(car)) continue;
                inside++;
                // Add returns true only the first time a car is seen, so each car counts once
                // however many steps it spends inside. Twelve cars must give twelve crossings.
                if (wasInside.Add(car)) crossings++;
            }
            if (inside > 1) together++;
        });
        Assert.Equal(0, together);
        Assert.Equal(cars.Count, crossings);
        // The crashed cars are turned into text so that a failure prints their names, causes and
        // places.
        Assert.Empty(cars.Where(c => c.crashed).Select(c => $"{c.Name}: {c.CrashCause} at {c.Transform.Position}"));
    }

    [Fact]
    public void ACarSignalsBeforeItTurnsAtTheJunction()
    {
        TrafficCarController? turning = null;
        // The route is chosen when the car is placed, so the test tries up to 30 cars until one's
        // first leg exits at the junction. The rejected ones are removed to leave the road empty.
        for (int attempt = 0; attempt < 30 && turning is null; attempt++)
        {
            var car = world.CarOn("ew+", TrafficWorld.HalfLength - 120f - attempt * 0.01f);
            if (car.driver!.Leg.Exit == world.Junction) turning = car;
            else world.Spawner.Remove(car);
        }
        Assert.NotNull(turning);
        bool toRight = TrafficDriver.TurnBetween(turning!.driver!.Route[0], turning.driver.Route[1]) > 0f;
        bool signalledAhead = false;
        world.StepSeconds(20f, () =>
        {
            float x = turning.Transform.Position.X;
            // Only a signal given before the car is within 3 m of the junction's edge counts.
            if (x > -40f && x < -TrafficWorld.JunctionRadius - 3f && (toRight ? turning.willTurnRight : turning.willTurnLeft)) signalledAhead = true;
            // The opposite indicator must stay off at each step, also during and after the turn.
            Assert.False(toRight ? turning.willTurnLeft : turning.willTurnRight);
        });
        Assert.True(signalledAhead);
        // It went the way it signalled.
        var p = turning.Transform.Position;
        Assert.True(MathF.Abs(p.Z) > 15f, $"ended at {p}");
        // For a car heading towards +X, right is towards -Z.
        Assert.Equal(toRight, p.Z < 0f);
    }
}
