using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;

namespace Kits.Traffic;

/// <summary>
/// Keeps traffic around a centre (the main camera, or the spawner's own object): places cars on free stretches of
/// the network's lanes within <see cref="closeRadius"/>, out of the camera's view and at least
/// <see cref="minSpawnDistance"/> away, removes those beyond the radius, and never has more than
/// <see cref="MaxActiveVehicles"/> at once. Lane points are absolute; cars live in the local frame of the floating
/// origin, whose offset is <see cref="originOffset"/>.
/// </summary>
public sealed partial class TrafficSpawner : Component
{
    /// <summary>Layer the traffic cars' bodies are on.</summary>
    public const int CarLayer = 14;

    /// <summary>What the cars' axle rays ride on: the fixed world on the default layer.</summary>
    public const int GroundMask = 1 << 0;

    /// <summary>Trigger layers whose boxes count as occupied space (the player's traffic boxes, layers 12 and 13).</summary>
    public const int SensedLayers = (1 << 12) | (1 << 13);

    /// <summary>Radius the automatic switch uses per allowed car, m, on top of <see cref="minSpawnDistance"/>.</summary>
    public const float AutoRadiusPerCar = 12f;

    /// <summary>Seconds between two spawn and despawn passes.</summary>
    public const float PassInterval = 0.25f;

    /// <summary>Longest a crashed car is kept in view before it goes anyway, s.</summary>
    public const float CrashedLifetime = 30f;

    private readonly List<TrafficCarController> spawned = new();
    private readonly List<GameObject> leftBehind = new();
    private Random random;
    private int maxActiveVehicles = 10;
    private float passTimer;
    private int serial;

    public TrafficSpawner() : this(Environment.TickCount) { }

    /// <summary>A spawner whose choices (lanes, kinds, turns) follow <paramref name="seed"/>.</summary>
    public TrafficSpawner(int seed) => random = new Random(seed);

    /// <summary>Makes the choices from now on (lanes, kinds, turns) follow <paramref name="seed"/>, for a run that repeats.</summary>
    public void UseSeed(int seed) => random = new Random(seed);

    /// <summary>The lanes to drive; nothing spawns without them.</summary>
    public TrafficNetwork? network;

    /// <summary>The kinds of vehicle to place, chosen by weight.</summary>
    public List<TrafficCarTemplate> templates = new();

    /// <summary>When on, the spawner sets <see cref="closeRadius"/> itself from the number of cars allowed.</summary>
    public bool autoCloseRadius = true;

    /// <summary>Cars live within this distance of the centre, m.</summary>
    public float closeRadius = 150f;

    /// <summary>Cars are never placed nearer the camera than this, m.</summary>
    public float minSpawnDistance = 60f;

    public TrafficFollowType followType = TrafficFollowType.FollowCamera;

    /// <summary>Night: cars drive with their headlights on. Call <see cref="CheckNight"/> after changing it.</summary>
    public bool isNight;

    /// <summary>The absolute world position the local zero point stands for (the floating origin's offset).</summary>
    public Vector3 originOffset;

    /// <summary>The camera whose view cars are kept out of when placed; null takes the main camera.</summary>
    public Camera? viewCamera;

    /// <summary>Where the centre was at the last pass (local frame).</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>The cars placed and not yet removed.</summary>
    public IReadOnlyList<TrafficCarController> SpawnedCars => spawned;

    /// <summary>Most cars active at once.</summary>
    public int MaxActiveVehicles => maxActiveVehicles;

    /// <summary>The junctions' right of way, shared by the cars.</summary>
    public JunctionArbiter Junctions { get; } = new();

    /// <summary>Raised after a car is placed (and its load coupled).</summary>
    public event Action<TrafficCarController>? OnCarSpawned;

    /// <summary>Raised before a car (and what it tows) is removed.</summary>
    public event Action<TrafficCarController>? OnCarRemoved;

    /// <summary>Sets the most cars active at once (0 or more) and removes the newest ones beyond it.</summary>
    public void ForceMaxActiveVehicles(int max)
    {
        maxActiveVehicles = Math.Max(0, max);
        while (spawned.Count > maxActiveVehicles) Remove(spawned[^1]);
        if (autoCloseRadius) closeRadius = minSpawnDistance + AutoRadiusPerCar * Math.Max(1, maxActiveVehicles);
    }

    /// <summary>Tells every car whether it is night now (<see cref="isNight"/>).</summary>
    public void CheckNight()
    {
        foreach (var car in spawned) car.isNight = isNight;
    }

    /// <summary>Removes <paramref name="leftover"/> (a load whose truck is gone) with the next spawn and despawn pass.</summary>
    public void RemoveWithNextPass(GameObject leftover)
    {
        if (!leftBehind.Contains(leftover)) leftBehind.Add(leftover);
    }

    /// <summary>
    /// The floating origin moved by <paramref name="delta"/>: cars and what they tow move back by it, and the offset
    /// grows by it, so the cars stay where they are on the absolute lanes.
    /// </summary>
    public void ShiftOrigin(Vector3 delta)
    {
        originOffset += delta;
        Centre -= delta;
        foreach (var car in spawned)
        {
            Move(car.GameObject, delta);
            foreach (var load in car.towed) Move(load, delta);
        }
    }

    /// <summary>Local position of an absolute one.</summary>
    public Vector3 ToLocal(Vector3 absolute) => absolute - originOffset;

    /// <summary>Absolute position of a local one.</summary>
    public Vector3 ToAbsolute(Vector3 local) => local + originOffset;

    /// <summary>Freezes every car (kinematic) or lets them drive again.</summary>
    public void SetFrozen(bool frozen)
    {
        foreach (var car in spawned)
        {
            if (car.rb is { } body) body.IsKinematic = frozen;
            foreach (var load in car.towed)
                if (load.IsAlive() && load.GetComponent<Rigidbody>() is { } loadBody) loadBody.IsKinematic = frozen;
        }
    }

    protected override void Update()
    {
        if (followType != TrafficFollowType.Off) Centre = CurrentCentre();
        passTimer += Time.DeltaTime;
        if (passTimer < PassInterval) return;
        passTimer = 0f;
        RemoveLeftBehind();
        if (followType == TrafficFollowType.Off) return;
        DespawnPass();
        SpawnPass();
    }

    protected override void OnDestroy()
    {
        foreach (var car in spawned.ToArray()) Remove(car);
    }

    private Vector3 CurrentCentre()
    {
        if (followType == TrafficFollowType.ParentCamera) return Transform.Position;
        var camera = viewCamera.IsAlive() ? viewCamera : Camera.Main;
        return camera.IsAlive() ? camera!.Transform.Position : Transform.Position;
    }

    private void RemoveLeftBehind()
    {
        foreach (var leftover in leftBehind)
            if (leftover.IsAlive()) Destroy(leftover);
        leftBehind.Clear();
    }

    private void DespawnPass()
    {
        float radius2 = closeRadius * closeRadius;
        for (int i = spawned.Count - 1; i >= 0; i--)
        {
            var car = spawned[i];
            if (!car.IsAlive())
            {
                spawned.RemoveAt(i);
                continue;
            }
            var offset = car.Transform.Position - Centre;
            offset.Y = 0f;
            bool beyond = offset.LengthSquared() > radius2;
            bool fallen = car.Transform.Position.Y < LowestPoint(car);
            bool gone = car.crashed && (!InView(car.Transform.Position) || car.driver?.CrashedFor > CrashedLifetime);
            bool stuck = car.driver?.IsStuck == true && !InView(car.Transform.Position);
            if (beyond || fallen || gone || stuck) Remove(car);
        }
    }

    /// <summary>A car this far below its lane has fallen through the world.</summary>
    private float LowestPoint(TrafficCarController car) =>
        car.driver?.Leg is { } leg ? ToLocal(leg.Lane.PositionAt(car.driver.Along)).Y - 20f : float.NegativeInfinity;

    /// <summary>Removes a car and what it tows, at once.</summary>
    public void Remove(TrafficCarController car)
    {
        spawned.Remove(car);
        if (!car.IsAlive()) return;
        Junctions.Release(car);
        try
        {
            OnCarRemoved?.Invoke(car);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "[TrafficSpawner] OnCarRemoved");
        }
        foreach (var load in car.towed)
            if (load.IsAlive()) DestroyImmediate(load);
        car.towed.Clear();
        DestroyImmediate(car.GameObject);
    }

    private static void Move(GameObject go, Vector3 delta)
    {
        if (!go.IsAlive()) return;
        if (go.GetComponent<Rigidbody>() is { } body) body.Position -= delta;
        else go.Transform.Position -= delta;
        go.GetComponent<TrafficCarController>()?.ForgetRoad();
    }

    internal int NextSerial() => ++serial;

    internal Random Random => random;
}
