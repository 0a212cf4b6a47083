using System.Globalization;
using System.Numerics;
using Game.Content.Map;

namespace Game.Freight;

/// <summary>
/// Whether a rig can back its trailer onto a yard's bay, worked out on the yard's plan (yard coordinates: x to the
/// right of the heading, z into the yard) with the rig's kinematics: the truck turns about its rear axle, the trailer
/// is dragged by the fifth wheel. A reverse onto a bay retraces, pose for pose, a forward pull out of it, so the check
/// pulls the rig out of the bay (straight ahead, then a turn at some lock until it faces into the yard, then straight
/// until the trailer lines up) and drives a second rig in through the gate onto the same line until it lines up too;
/// where both stand straight on one line the driver puts the gear in reverse. Every pose of both runs must keep the
/// truck and the trailer clear of the yard's walls (the gap in the front wall is the gate), its warehouse, office and
/// sign post as the map builder lays them out, and the other bays.
/// </summary>
public static class YardManoeuvre
{
    /// <summary>Articulation under which the rig counts as straight, degrees.</summary>
    public const float StraightDegrees = 1.5f;

    /// <summary>How far the trailer's axles may stand off the truck's line when the rig counts as straight, metres.</summary>
    public const float StraightOffset = 0.25f;

    private const float Step = 0.25f;
    private const float Lookahead = 9f;
    private static readonly float[] Locks = [1f, 0.8f, 0.6f];

    /// <summary>A found manoeuvre: the rig's poses of the reverse onto the bay, from the straight start to the bay.</summary>
    public sealed record Plan(float LaneX, float ReverseFromZ, IReadOnlyList<RigPose> Reverse);

    /// <summary>One pose: the truck's rear axle and heading (compass radians, 0 = +z) and the trailer's axles.</summary>
    public readonly record struct RigPose(Vector2 Axle, float Heading, Vector2 TrailerAxle);

    /// <summary>A rectangle on the yard's plan that no part of the rig may overlap.</summary>
    public readonly record struct Block(string What, Vector2 Centre, Vector2 HalfSize, float Heading);

    /// <summary>
    /// The manoeuvre onto <paramref name="bay"/> that pulls out the least before turning, at the fullest lock; or null
    /// with the reason the tightest one (no pull-out, full lock) failed.
    /// </summary>
    public static Plan? Find(MapCompanyData company, MapParkingZoneData bay, RigDimensions rig, out string reason)
    {
        var blocks = Blocks(company, bay);
        string? first = null;
        for (float ahead = 0f; ahead <= company.depth; ahead += 1f)
            foreach (float fraction in Locks)
            {
                var outward = PullOut(company, bay, rig, blocks, ahead, fraction, out var why);
                var inward = outward is null ? null : DriveIn(company, rig, blocks, outward[^1].Axle.X, out why);
                // Both rigs go on straight to where the later one lined up.
                float meet = outward is null || inward is null ? 0f : MathF.Max(outward[^1].Axle.Y, inward[^1].Axle.Y);
                if (outward is null || inward is null || !Straight(outward, rig, blocks, meet, out why) || !Straight(inward, rig, blocks, meet, out why))
                {
                    first ??= why;
                    continue;
                }
                outward.Reverse();
                reason = "";
                return new Plan(outward[0].Axle.X, meet, outward);
            }
        reason = first ?? "it never lines up in the yard";
        return null;
    }

    /// <summary>The problems of a yard: one line for each bay no rig can back onto.</summary>
    public static IEnumerable<string> Problems(MapCompanyData company, RigDimensions rig)
    {
        foreach (var (bay, kind) in Bays(company))
            if (Find(company, bay, rig, out var reason) is null)
                yield return $"company '{company.id}': a rig with a {Number(rig.TrailerLength)} m trailer cannot back onto its {kind} at ({Number(bay.x)}, {Number(bay.z)}): {reason}";
    }

    public static IEnumerable<(MapParkingZoneData bay, string kind)> Bays(MapCompanyData c) =>
        c.exportZones.Select(z => (z, "loading bay"))
            .Concat(c.importZones.Select(z => (z, "unloading bay")))
            .Append((c.fallbackExportZone!, "fall-back loading bay"))
            .Append((c.fallbackImportZone!, "fall-back unloading bay"))
            .Where(b => b.Item1 is not null);

    /// <summary>The rig standing straight on the bay, its trailer on the bay's trailer slot.</summary>
    public static RigPose Parked(MapParkingZoneData bay, RigDimensions rig)
    {
        float h = bay.heading * MathF.PI / 180f;
        var pin = new Vector2(bay.x, bay.z) + Dir(h) * rig.KingPinAheadOfOrigin;
        return new RigPose(pin - Dir(h) * rig.FifthWheelAhead, h, pin - Dir(h) * rig.TrailerWheelbase);
    }

    /// <summary>The rig's two rectangles at a pose: truck, then trailer.</summary>
    public static (Block truck, Block trailer) Footprint(RigPose p, RigDimensions rig)
    {
        var a = Dir(p.Heading);
        var truck = new Block("truck", p.Axle + a * ((rig.TruckFront - rig.TruckRear) / 2f),
            new Vector2(rig.TruckWidth / 2f, (rig.TruckFront + rig.TruckRear) / 2f), p.Heading);
        var pin = Pin(p, rig);
        var b = Vector2.Normalize(pin - p.TrailerAxle);
        var trailer = new Block("trailer", pin + b * ((rig.TrailerFront - rig.TrailerRear) / 2f),
            new Vector2(rig.TrailerWidth / 2f, rig.TrailerLength / 2f), MathF.Atan2(b.X, b.Y));
        return (truck, trailer);
    }

    /// <summary>The walls, buildings and other bays of a yard, as the map builder lays them out.</summary>
    public static List<Block> Blocks(MapCompanyData c, MapParkingZoneData? except)
    {
        var blocks = YardLayout.Solids(c).Select(r => new Block(r.What, new Vector2(r.X, r.Z), new Vector2(r.Width / 2f, r.Length / 2f), 0f)).ToList();
        foreach (var (bay, kind) in Bays(c).Where(b => b.bay != except))
            blocks.Add(new Block($"the {kind} at ({Number(bay.x)}, {Number(bay.z)})", new Vector2(bay.x, bay.z),
                new Vector2(YardLayout.BayWidth / 2f, YardLayout.BayLength / 2f), bay.heading * MathF.PI / 180f));
        return blocks;
    }

    /// <summary>Forward out of the bay: <paramref name="ahead"/> metres straight, a turn to face into the yard, straight until lined up.</summary>
    private static List<RigPose>? PullOut(MapCompanyData c, MapParkingZoneData bay, RigDimensions rig, List<Block> blocks, float ahead, float fraction, out string why)
    {
        var poses = new List<RigPose> { Parked(bay, rig) };
        float lockRadians = rig.MaxSteerDegrees * fraction * MathF.PI / 180f;
        for (float s = 0f; s < ahead; s += Step)
            if (!Advance(poses, rig, 0f, blocks, out why)) return null;
        float turn = Wrap(-poses[^1].Heading);
        float steer = MathF.Sign(turn) * lockRadians;
        while (MathF.Abs(Wrap(poses[^1].Heading)) > 1e-3f)
        {
            float left = Wrap(-poses[^1].Heading);
            if (MathF.Sign(left) != MathF.Sign(turn)) break;
            float needed = left * rig.Wheelbase / Step;
            float s = MathF.Abs(needed) < MathF.Tan(lockRadians) ? MathF.Atan(needed) : steer;
            if (!Advance(poses, rig, s, blocks, out why)) return null;
        }
        poses[^1] = poses[^1] with { Heading = 0f };
        return LineUp(poses, rig, blocks, c, poses[^1].Axle.X, out why) ? poses : null;
    }

    /// <summary>In through the gate from the road, onto the line x = <paramref name="lane"/>, until lined up.</summary>
    private static List<RigPose>? DriveIn(MapCompanyData c, RigDimensions rig, List<Block> blocks, float lane, out string why)
    {
        float gateX = c.gate?.x ?? 0f;
        var axle = new Vector2(gateX, -(rig.TruckFront + 2f));
        var pin = axle + new Vector2(0f, rig.FifthWheelAhead);
        var poses = new List<RigPose> { new(axle, 0f, pin - new Vector2(0f, rig.TrailerWheelbase)) };
        return LineUp(poses, rig, blocks, c, lane, out why) ? poses : null;
    }

    /// <summary>Steers onto the line x = <paramref name="lane"/> heading +z until truck and trailer stand straight on it.</summary>
    private static bool LineUp(List<RigPose> poses, RigDimensions rig, List<Block> blocks, MapCompanyData c, float lane, out string why)
    {
        float lockRadians = rig.MaxSteerDegrees * MathF.PI / 180f;
        while (true)
        {
            var p = poses[^1];
            if (p.Axle.Y + rig.TruckFront > c.depth) { why = "there is no room left to line the rig up"; return false; }
            if (p.Axle.Y > 0f && MathF.Abs(p.Axle.X - lane) < 0.05f && MathF.Abs(Wrap(p.Heading)) < 0.002f
                && MathF.Abs(Articulation(p, rig)) < StraightDegrees * MathF.PI / 180f && MathF.Abs(p.TrailerAxle.X - lane) < StraightOffset)
            {
                why = "";
                return true;
            }
            // Pure pursuit of a point on the line ahead.
            var target = new Vector2(lane, p.Axle.Y + Lookahead);
            var to = target - p.Axle;
            float alpha = Wrap(MathF.Atan2(to.X, to.Y) - p.Heading);
            float steer = Math.Clamp(MathF.Atan(2f * rig.Wheelbase * MathF.Sin(alpha) / to.Length()), -lockRadians, lockRadians);
            if (!Advance(poses, rig, steer, blocks, out why)) return false;
        }
    }

    /// <summary>Straight on along +z until the truck's axle reaches <paramref name="z"/>.</summary>
    private static bool Straight(List<RigPose> poses, RigDimensions rig, List<Block> blocks, float z, out string why)
    {
        why = "";
        while (poses[^1].Axle.Y < z - 1e-3f)
            if (!Advance(poses, rig, 0f, blocks, out why)) return false;
        return true;
    }

    /// <summary>One step forward at a steer angle (radians, positive to the right); false when the new pose hits something.</summary>
    private static bool Advance(List<RigPose> poses, RigDimensions rig, float steer, List<Block> blocks, out string why)
    {
        var p = poses[^1];
        float heading = p.Heading + Step * MathF.Tan(steer) / rig.Wheelbase;
        var axle = p.Axle + Dir((p.Heading + heading) / 2f) * Step;
        var pin = axle + Dir(heading) * rig.FifthWheelAhead;
        var trailerAxle = pin - Vector2.Normalize(pin - p.TrailerAxle) * rig.TrailerWheelbase;
        var next = new RigPose(axle, heading, trailerAxle);
        poses.Add(next);
        var (truck, trailer) = Footprint(next, rig);
        foreach (var block in blocks)
        {
            if (Overlap(truck, block)) { why = $"the truck hits {block.What}"; return false; }
            if (Overlap(trailer, block)) { why = $"the trailer hits {block.What}"; return false; }
        }
        why = "";
        return true;
    }

    public static Vector2 Pin(RigPose p, RigDimensions rig) => p.Axle + Dir(p.Heading) * rig.FifthWheelAhead;

    /// <summary>Truck heading less trailer heading, radians.</summary>
    public static float Articulation(RigPose p, RigDimensions rig)
    {
        var b = Pin(p, rig) - p.TrailerAxle;
        return Wrap(p.Heading - MathF.Atan2(b.X, b.Y));
    }

    /// <summary>Whether two rectangles overlap (separating axes).</summary>
    public static bool Overlap(Block a, Block b)
    {
        Span<Vector2> axes = [Dir(a.Heading), Perp(a.Heading), Dir(b.Heading), Perp(b.Heading)];
        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            float ra = Reach(a, axis), rb = Reach(b, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    private static float Reach(Block r, Vector2 axis) =>
        r.HalfSize.Y * MathF.Abs(Vector2.Dot(Dir(r.Heading), axis)) + r.HalfSize.X * MathF.Abs(Vector2.Dot(Perp(r.Heading), axis));

    /// <summary>The unit vector of a compass heading in yard coordinates (x, z).</summary>
    public static Vector2 Dir(float heading) => new(MathF.Sin(heading), MathF.Cos(heading));

    private static Vector2 Perp(float heading) => new(MathF.Cos(heading), -MathF.Sin(heading));

    public static float Wrap(float radians)
    {
        while (radians > MathF.PI) radians -= 2f * MathF.PI;
        while (radians <= -MathF.PI) radians += 2f * MathF.PI;
        return radians;
    }

    private static string Number(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
