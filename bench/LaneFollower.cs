using System.Numerics;
using Game.Freight;
using Game.Multiplayer;
using Kits.Traffic;

namespace Bench;

/// <summary>
/// Drives the rig's truck along the first lane of its road at a set speed, as a careful driver would: it brakes for
/// a traffic car standing or slower in its lane ahead. A closed road is driven round and round.
/// </summary>
internal sealed class LaneFollower(MapRig rig, float speed, float along)
{
    private float along = along;

    public void Drive(TrafficSpawner spawner)
    {
        var truck = rig.Truck;
        var road = rig.Road;
        var curve = road.Curve;
        float lane = road.Profile.ForwardLanes[0];
        // The road is absolute; the truck lives in the floating origin's local frame.
        var position = OriginShiftManager.AbsoluteOf(truck.Transform.Position);
        along = MapDriveRun.NearestAlong(curve, position, along);
        if (curve.Closed && along > curve.Length) along -= curve.Length;
        float ahead = Wrap(curve, along + 12f + truck.Speed);
        var target = curve.PositionAt(ahead) + curve.RightAt(ahead) * lane;
        var forward = RoadCurve.Flat(truck.Transform.Forward);
        var to = RoadCurve.Flat(target - position);
        float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
        rig.Driver.SteerAmount = Math.Clamp(angle / 15f, -1f, 1f);
        bool blocked = CarAhead(spawner, truck.Transform.Position, forward, 14f + truck.Speed * 1.8f);
        rig.Driver.ThrottleAmount = !blocked && truck.Speed < speed ? 0.7f : 0f;
        rig.Driver.BrakeAmount = blocked ? 0.8f : truck.Speed > speed + 2f ? 0.3f : 0f;
    }

    private static float Wrap(RoadCurve curve, float distance) =>
        curve.Closed && distance > curve.Length ? distance - curve.Length : distance;

    private static bool CarAhead(TrafficSpawner spawner, Vector3 position, Vector3 forward, float reach)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        foreach (var car in spawner.SpawnedCars)
        {
            var d = car.Transform.Position - position;
            float along = Vector3.Dot(d, forward);
            if (along < 0f || along > reach + car.HalfLength) continue;
            if (MathF.Abs(Vector3.Dot(d, right)) < 2.4f) return true;
        }
        return false;
    }
}
