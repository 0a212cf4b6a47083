/*
 * Checks where and when TrafficSpawner places, keeps and removes cars. Most tests set a camera and
 * limits, let the spawner work during StepSeconds and then compare the cars with the camera's
 * place and view; others call TrySpawnOne or CarOn to control the placing themselves. The last
 * tests cover freezing and the shift of the world's origin.
 */
using System.Numerics;
using Engine.Objects;
using Kits.Traffic;

namespace Kits.Tests.Traffic;

public sealed class TrafficSpawnerTests : IDisposable
{
    private readonly TrafficWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes the spawner keep up to max cars around the camera. A test must place its camera as
    /// well, since the radius is measured from there.
    /// </summary>
    private TrafficSpawner Following(int max, float radius = 150f)
    {
        var spawner = world.Spawner;
        spawner.closeRadius = radius;
        spawner.followType = TrafficFollowType.FollowCamera;
        spawner.ForceMaxActiveVehicles(max);
        return spawner;
    }

    /// <summary>
    /// Height is left out, as the camera stands above the road.
    /// </summary>
    private static float GroundDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void CarsArePlacedOutOfViewAtLeastSixtyMetresAwayWithinTheRadius()
    {
        var camera = world.Camera(new Vector3(-150f, 3f, 0f), new Vector3(0f, 3f, 0f));
        var spawner = Following(4);
        var placed = new List<(Vector3 At, bool InView)>();
        // Place and view are recorded at the moment of spawning, because the cars drive on and may
        // come into view later.
        spawner.OnCarSpawned += car => placed.Add((car.Transform.Position, spawner.InView(car.Transform.Position)));

        world.StepSeconds(3f);

        Assert.Equal(4, spawner.SpawnedCars.Count);
        Assert.All(placed, p =>
        {
            float d = GroundDistance(p.At, camera.Transform.Position);
            Assert.InRange(d, 60f, 150f);
            Assert.False(p.InView);
        });
    }

    [Fact]
    public void CarsBeyondTheRadiusGoAndNewOnesComeOutOfViewAroundTheNewPlace()
    {
        var camera = world.Camera(new Vector3(-100f, 3f, 0f), new Vector3(0f, 3f, 0f));
        var spawner = Following(4);
        world.StepSeconds(3f);
        // A copy is taken, as the spawner's own list changes when these cars go.
        var first = spawner.SpawnedCars.ToList();
        Assert.Equal(4, first.Count);

        // Far up the north road, looking back south: the first cars are all beyond the radius.
        camera.Transform.Position = new Vector3(0f, 3f, 160f);
        camera.Transform.LookAt(new Vector3(0f, 3f, 60f), Vector3.UnitY);
        var placed = new List<Vector3>();
        spawner.OnCarSpawned += car => placed.Add(car.Transform.Position);
        world.StepSeconds(3f);

        Assert.All(first, car => Assert.False(car.IsAlive()));
        Assert.Equal(4, spawner.SpawnedCars.Count);
        // No lower limit here: a car placed 60 m away may have driven nearer since. The 60 m rule
        // is checked on the recorded places below.
        Assert.All(spawner.SpawnedCars, car => Assert.InRange(GroundDistance(car.Transform.Position, camera.Transform.Position), 0f, 150f));
        Assert.All(placed, p => Assert.True(GroundDistance(p, camera.Transform.Position) >= 60f && !spawner.InView(p)));
    }

    [Fact]
    public void TheCountStaysWithinTheBudgetOverTenMinutesOfDriving()
    {
        var camera = world.Camera(new Vector3(-250f, 3f, 0f), new Vector3(0f, 3f, 0f));
        var spawner = Following(8);
        int most = 0, crashes = 0;
        float x = -250f;
        world.StepSeconds(600f, () =>
        {
            // The camera rides along the east-west road and back, as a driven truck's would.
            x += 0.02f * 14f;
            if (x > 250f) x = -250f;
            camera.Transform.Position = new Vector3(x, 3f, -2f);
            most = Math.Max(most, spawner.SpawnedCars.Count);
            crashes = Math.Max(crashes, spawner.SpawnedCars.Count(c => c.crashed));
            Assert.True(spawner.SpawnedCars.Count <= 8);
        });
        // The highest count must equal the budget; a spawner that placed too few cars would pass
        // the check inside the loop.
        Assert.Equal(8, most);
        Assert.Equal(0, crashes);
    }

    [Fact]
    public void ACarIsNeverPlacedOntoAnotherBodyAndIsSkippedWhenNoStretchIsFree()
    {
        // The camera looks away from the roads and the least distance is set to zero, so only the
        // search for a free stretch can refuse a car.
        world.Camera(new Vector3(0f, 200f, -600f), new Vector3(0f, 200f, -700f));
        var spawner = world.Spawner;
        spawner.closeRadius = 120f;
        spawner.minSpawnDistance = 0f;
        spawner.ForceMaxActiveVehicles(40);
        // Boxes over every lane within reach: no stretch is free.
        foreach (var at in new[] { -100f, -60f, -20f, 20f, 60f, 100f })
        {
            world.Obstacle(new Vector3(at, 0f, 0f), new Vector3(30f, 2f, 8f));
            world.Obstacle(new Vector3(0f, 0f, at), new Vector3(8f, 2f, 30f));
        }
        world.World.Step(0.02f);

        Assert.False(spawner.TrySpawnOne());
        Assert.Empty(spawner.SpawnedCars);
        // One refused attempt counts as one skip.
        Assert.Equal(1, spawner.SkippedSpawns);
    }

    [Fact]
    public void PlacedCarsKeepClearOfEachOther()
    {
        world.Camera(new Vector3(0f, 200f, -600f), new Vector3(0f, 200f, -700f));
        var spawner = world.Spawner;
        spawner.closeRadius = 300f;
        spawner.minSpawnDistance = 0f;
        spawner.ForceMaxActiveVehicles(60);
        // The attempts follow each other without a step between them, so the cars are compared
        // exactly where they were placed.
        for (int i = 0; i < 60; i++) spawner.TrySpawnOne();
        var cars = spawner.SpawnedCars;
        // Makes sure there are enough pairs to compare; with no cars the loops would pass without
        // checking anything.
        Assert.True(cars.Count > 10, $"{cars.Count} placed");
        for (int a = 0; a < cars.Count; a++)
            for (int b = a + 1; b < cars.Count; b++)
            {
                var d = cars[a].Transform.Position - cars[b].Transform.Position;
                // Cars in one lane need their half lengths plus the clearance between centres. In
                // different lanes they may stand side by side, so 2 m is enough.
                bool sameLane = cars[a].driver!.Leg.Lane == cars[b].driver!.Leg.Lane;
                if (sameLane) Assert.True(d.Length() > cars[a].HalfLength + cars[b].HalfLength + TrafficSpawner.SpawnClearance, $"{d.Length():F1} m apart");
                else Assert.True(d.Length() > 2f, $"{d.Length():F1} m apart");
            }
    }

    [Fact]
    public void ACrashedCarGoesOnceOutOfViewOrAfterItsTimeInView()
    {
        var camera = world.Camera(new Vector3(-150f, 3f, -2f), new Vector3(0f, 3f, -2f));
        var spawner = world.Spawner;
        // The radius is wide enough to keep both cars, so that the crash and the view decide when
        // they go.
        spawner.closeRadius = 400f;
        spawner.followType = TrafficFollowType.FollowCamera;
        spawner.ForceMaxActiveVehicles(2);
        var seen = world.CarOn("ew+", 250f);
        var unseen = world.CarOn("ew-", 500f);
        Assert.True(spawner.InView(seen.Transform.Position));
        Assert.False(spawner.InView(unseen.Transform.Position));
        // No new cars: the test watches these two alone.
        spawner.templates.Clear();
        seen.Crash("test");
        unseen.Crash("test");

        world.StepSeconds(3f);
        Assert.False(unseen.IsAlive());
        Assert.True(seen.IsAlive());
        Assert.InRange(seen.ForwardSpeed, -0.5f, 0.5f);

        // Together with the 3 s above this runs to one second past the crashed lifetime, so the
        // car in view must be gone too.
        world.StepSeconds(TrafficSpawner.CrashedLifetime - 2f);
        Assert.False(seen.IsAlive());
        Assert.Empty(spawner.SpawnedCars);
    }

    [Fact]
    public void LoweringTheMaximumRemovesCarsAtOnce()
    {
        world.Camera(new Vector3(-150f, 3f, 0f), new Vector3(0f, 3f, 0f));
        var spawner = Following(6);
        world.StepSeconds(3f);
        spawner.ForceMaxActiveVehicles(2);
        // Checked without a step in between: the surplus cars go within the call itself.
        Assert.Equal(2, spawner.SpawnedCars.Count);
        spawner.ForceMaxActiveVehicles(0);
        // Gives the spawner time to place new cars, which a maximum of zero must prevent.
        world.StepSeconds(2f);
        Assert.Empty(spawner.SpawnedCars);
    }

    [Fact]
    public void FrozenCarsAreKinematicAndStandStillUntilLetGo()
    {
        var car = world.CarOn("ew+", 30f);
        world.StepSeconds(3f);
        world.Spawner.SetFrozen(true);
        var at = car.Transform.Position;
        world.StepSeconds(2f);
        Assert.True(car.rb!.IsKinematic);
        // The place must be exactly equal, so not even a slight drift is allowed while frozen.
        Assert.Equal(at, car.Transform.Position);
        world.Spawner.SetFrozen(false);
        world.StepSeconds(3f);
        Assert.False(car.rb.IsKinematic);
        Assert.True(car.Transform.Position.X > at.X + 5f);
    }

    [Fact]
    public void AnOriginShiftMovesTheCarsButNotTheirPlaceOnTheLanes()
    {
        var car = world.CarOn("ew+", 30f);
        world.StepSeconds(2f);
        var absolute = world.Spawner.ToAbsolute(car.Transform.Position);
        float along = car.driver!.Along;
        world.Spawner.ShiftOrigin(new Vector3(1000f, 0f, -500f));
        // The absolute place takes the shift back out, so it stays the same apart from float
        // rounding.
        Assert.True(Vector3.Distance(absolute, world.Spawner.ToAbsolute(car.Transform.Position)) < 0.01f);
        world.World.Step(0.02f);
        // One step moves the car on by less than a metre. A driver that compared the shifted car
        // with unshifted lanes would find itself hundreds of metres off.
        Assert.InRange(car.driver.Along, along - 0.1f, along + 1f);
        Assert.True(car.driver.OffLane < 0.5f);
    }
}
