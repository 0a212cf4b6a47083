namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>Full-throttle engine torque (N·m) against engine speed (rpm), straight lines between the points.</summary>
public sealed class TorqueCurve
{
    private readonly (float rpm, float torque)[] points;

    /// <param name="points">At least one point; they are sorted by speed.</param>
    public TorqueCurve(params (float rpm, float torque)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("a torque curve needs at least one point", nameof(points));
        foreach (var (rpm, torque) in points)
            if (!float.IsFinite(rpm) || !float.IsFinite(torque) || torque < 0)
                throw new ArgumentException($"torque curve points must be finite with torque >= 0, not ({rpm}, {torque})", nameof(points));
        this.points = points.OrderBy(p => p.rpm).ToArray();
        PeakTorque = this.points.Max(p => p.torque);
    }

    /// <summary>The highest torque on the curve.</summary>
    public float PeakTorque { get; }

    /// <summary>A heavy truck diesel: about 2100 N·m from 1000 to 1400 rpm, 330 kW at 1800 rpm.</summary>
    public static TorqueCurve HeavyTruckDiesel() => new((600, 1300), (1000, 2100), (1400, 2100), (1800, 1750), (2100, 1350));

    /// <summary>Torque at <paramref name="rpm"/>, held flat beyond the ends of the curve.</summary>
    public float Evaluate(float rpm)
    {
        if (rpm <= points[0].rpm) return points[0].torque;
        for (int i = 1; i < points.Length; i++)
        {
            if (rpm > points[i].rpm) continue;
            var (r0, t0) = points[i - 1];
            var (r1, t1) = points[i];
            if (r1 <= r0) return t1;
            return t0 + (t1 - t0) * (rpm - r0) / (r1 - r0);
        }
        return points[^1].torque;
    }
}
