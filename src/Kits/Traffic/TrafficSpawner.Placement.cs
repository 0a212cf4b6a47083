using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;

namespace Kits.Traffic;

public sealed partial class TrafficSpawner
{
    /// <summary>Free road kept ahead of and behind a newly placed car, m.</summary>
    public const float SpawnClearance = 12f;

    /// <summary>Most cars placed in one pass, so a new budget fills over a few passes.</summary>
    public const int SpawnsPerPass = 2;

    /// <summary>Lane spots tried per car placed.</summary>
    public const int TriesPerSpawn = 12;

    /// <summary>Cars tried but not placed because no free stretch was found, since start.</summary>
    public int SkippedSpawns { get; private set; }

    private readonly List<(TrafficLane Lane, float Along)> candidates = new();
    private readonly List<TrafficNode> nearJunctions = new();

    private void SpawnPass()
    {
        if (network is null || templates.Count == 0) return;
        for (int placed = 0; placed < SpawnsPerPass && spawned.Count < maxActiveVehicles; placed++)
            if (!TrySpawnOne()) break;
    }

    /// <summary>Places one car on a free stretch in reach, out of view; false (and counted as skipped) when none is found.</summary>
    public bool TrySpawnOne()
    {
        if (network is null || templates.Count == 0 || spawned.Count >= maxActiveVehicles) return false;
        var template = PickTemplate();
        GatherCandidates();
        for (int attempt = 0; attempt < TriesPerSpawn && candidates.Count > 0; attempt++)
        {
            int index = random.Next(candidates.Count);
            var (lane, along) = candidates[index];
            candidates.RemoveAt(index);
            float back = template.size.Z / 2f + (template.isTruck && template.towHook is { } hook ? hook.TowLength : 0f);
            if (along - back < 0f || along + template.size.Z / 2f > lane.Length) continue;
            var local = ToLocal(lane.PositionAt(along));
            if (InView(local) || !IsFree(lane, along, template, back)) continue;
            Spawn(template, lane, along);
            return true;
        }
        SkippedSpawns++;
        return false;
    }

    /// <summary>Spots on the lanes between the least spawn distance and the close radius of the centre.</summary>
    private void GatherCandidates()
    {
        candidates.Clear();
        var centre = ToAbsolute(Centre);
        float r2 = closeRadius * closeRadius, min2 = minSpawnDistance * minSpawnDistance;
        foreach (var lane in network!.Lanes)
        {
            for (int i = 0; i < lane.Points.Count; i++)
            {
                var d = lane.Points[i] - centre;
                d.Y = 0f;
                float d2 = d.LengthSquared();
                if (d2 > r2 || d2 < min2) continue;
                candidates.Add((lane, lane.DistanceAt(i)));
            }
        }
    }

    /// <summary>Whether a car of <paramref name="template"/> at <paramref name="along"/> would touch no car, obstacle or junction area.</summary>
    public bool IsFree(TrafficLane lane, float along, TrafficCarTemplate template, float back)
    {
        float front = template.size.Z / 2f + SpawnClearance;
        float rear = back + SpawnClearance;
        float margin = template.size.X / 2f + 0.5f;
        // The junctions near enough to matter, found once for the whole stretch.
        var middle = lane.PositionAt(along);
        nearJunctions.Clear();
        foreach (var node in network!.Nodes)
            if (node.IsJunction && Ground(middle - node.Position) < node.conflictRadius + margin + front + rear) nearJunctions.Add(node);
        for (float s = -rear; s <= front; s += 1.5f)
        {
            var abs = lane.PositionAt(Math.Clamp(along + s, 0f, lane.Length));
            foreach (var node in nearJunctions)
                if (Ground(abs - node.Position) < node.conflictRadius + margin) return false;
            var p = ToLocal(abs) + Vector3.UnitY * (template.size.Y / 2f);
            foreach (var car in spawned)
            {
                if (!car.IsAlive()) continue;
                var half = car.template.size / 2f;
                var centre = new Vector3(0f, half.Y + car.template.groundClearance, 0f);
                if (TrafficGeometry.InBox(p, car.Transform.Position, car.Transform.Rotation, centre, half, margin + 2f)) return false;
                foreach (var load in car.towed)
                    if (load.IsAlive() && load.GetComponent<TrafficObstacle>() is { } towedSpace && towedSpace.Contains(p, margin + 2f)) return false;
            }
            foreach (var obstacle in TrafficObstacle.Live)
                if (obstacle.Contains(p, margin + 2f)) return false;
        }
        return true;
    }

    /// <summary>Whether a local point could be seen by the camera (inside its view cone, in front of it, within its reach).</summary>
    public bool InView(Vector3 local)
    {
        var camera = viewCamera.IsAlive() ? viewCamera : Camera.Main;
        if (!camera.IsAlive()) return false;
        var t = camera!.Transform;
        var to = local - t.Position;
        float distance = to.Length();
        if (distance > camera.FarClip) return false;
        if (distance < 1f) return true;
        // Half the wider (horizontal) view angle, with room for the car's size.
        float aspect = Screen.Width > 0 && Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
        float halfVertical = camera.FieldOfView * MathF.PI / 360f;
        float halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * aspect) + 0.15f;
        float cos = Vector3.Dot(to / distance, t.Forward);
        return cos > MathF.Cos(MathF.Min(halfHorizontal, MathF.PI * 0.49f));
    }

    private TrafficCarTemplate PickTemplate()
    {
        float total = 0f;
        foreach (var t in templates) total += MathF.Max(0f, t.weight);
        double pick = random.NextDouble() * total;
        foreach (var t in templates)
        {
            pick -= MathF.Max(0f, t.weight);
            if (pick <= 0) return t;
        }
        return templates[^1];
    }

    /// <summary>Builds a car of <paramref name="template"/> standing on <paramref name="lane"/> at <paramref name="along"/> and lets it drive.</summary>
    public TrafficCarController Spawn(TrafficCarTemplate template, TrafficLane lane, float along)
    {
        var position = ToLocal(lane.PositionAt(along));
        var rotation = QuaternionEx.LookRotation(lane.DirectionAt(along));
        var car = TrafficCarFactory.Build(template, $"Traffic {template.name} {NextSerial()}", GameObject.Scene, position, rotation);
        car.spawner = this;
        car.isNight = isNight;
        car.driver = new TrafficDriver(lane, along, this, new Random(random.Next()));
        if (car.rb is { } body) body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * MathF.Min(lane.SpeedLimit, 12f);
        spawned.Add(car);
        if (template.isTruck && template.towHook is { } hook && hook.Attach(car) is { } load)
        {
            if (load.GetComponent<TrafficObstacle>() is null) load.AddComponent<TrafficObstacle>();
            car.towed.Add(load);
        }
        try
        {
            OnCarSpawned?.Invoke(car);
        }
        catch (Exception e)
        {
            Engine.Logging.Debug.LogException(e, "[TrafficSpawner] OnCarSpawned");
        }
        return car;
    }

    private static float Ground(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
