using static Game.Tests.Multiplayer.NetTraceFile;

namespace Game.Tests.Multiplayer;

/// <summary>
/// How well one observer's copy of another player's rig followed it, judged from the two clients' traces tick by
/// tick, from the copy's first placement on.
/// </summary>
internal sealed class SyncFigures
{
    private readonly List<double> truckErrors = new();
    private readonly List<double> trailerErrors = new();
    private readonly List<double> headingErrors = new();
    private readonly List<double> trailerHeadingErrors = new();

    public SyncFigures(NetTraceFile owner, NetTraceFile observer)
    {
        int ownerId = owner.Client;
        var own = owner.Ticks.Where(t => t.Own is not null).GroupBy(t => t.Number).ToDictionary(g => g.Key, g => g.Last().Own!);
        Tick? previous = null;
        bool seenCoupled = false;
        foreach (var tick in observer.Ticks)
        {
            if (tick.Remote.FirstOrDefault(r => r.Owner == ownerId) is not { Received: true } copy) continue;
            Ticks++;
            if (previous?.Remote.First(r => r.Owner == ownerId) is { } before)
            {
                double moved = copy.Position.DistanceTo(before.Position);
                double allowed = Math.Max(copy.Speed, before.Speed) * (tick.Time - previous.Time) + 0.5;
                if (moved > allowed) Jumps++;
            }
            previous = tick;
            if (!own.TryGetValue(tick.Number, out var real)) continue;
            truckErrors.Add(copy.Position.DistanceTo(real.Position));
            headingErrors.Add(HeadingDifference(copy.Rotation, real.Rotation));
            if (real.Trailer is { } realTrailer && copy.Trailer is { Received: true } seenTrailer)
            {
                trailerErrors.Add(seenTrailer.Position.DistanceTo(realTrailer.Position));
                trailerHeadingErrors.Add(HeadingDifference(seenTrailer.Rotation, realTrailer.Rotation));
                seenCoupled |= seenTrailer.Coupled;
                if (seenCoupled && realTrailer.Coupled && !seenTrailer.Coupled) UncoupledTicks++;
            }
        }
        SeenCoupled = seenCoupled;
        (LightsLag, LightChanges) = Lag(owner, observer, ownerId, r => r.Lights);
        (HornLag, HornChanges) = Lag(owner, observer, ownerId, r => r.Horn ? 1 : 0);
    }

    /// <summary>Observer ticks with a placed copy.</summary>
    public int Ticks { get; }

    /// <summary>Ticks both traces hold, compared.</summary>
    public int Compared => truckErrors.Count;

    public int TrailerCompared => trailerErrors.Count;

    /// <summary>Frame-to-frame moves of the copy beyond its speed times the frame time plus half a metre.</summary>
    public int Jumps { get; }

    /// <summary>Compared ticks, once the copy's trailer was first seen coupled, where the owner's was coupled and the copy's not.</summary>
    public int UncoupledTicks { get; }

    /// <summary>The copy's trailer was coupled at some tick.</summary>
    public bool SeenCoupled { get; }

    public double TruckMedian => Quantile(truckErrors, 0.5);
    public double Truck99 => Quantile(truckErrors, 0.99);
    public double Heading99 => Quantile(headingErrors, 0.99);
    public double TrailerMedian => Quantile(trailerErrors, 0.5);
    public double Trailer99 => Quantile(trailerErrors, 0.99);
    public double TrailerHeading99 => Quantile(trailerHeadingErrors, 0.99);

    /// <summary>The longest wait, in ticks, for a change of the owner's lamps to show on the copy; -1 when one never did.</summary>
    public int LightsLag { get; }

    public int HornLag { get; }

    /// <summary>Changes of the owner's lamps and horn seen in the owner's trace while the copy was placed.</summary>
    public int LightChanges { get; }

    public int HornChanges { get; }

    public override string ToString() =>
        $"{Compared} ticks compared: truck median {TruckMedian:F3} m, 99 % {Truck99:F3} m, heading 99 % {Heading99:F2}°; " +
        $"trailer ({TrailerCompared}) median {TrailerMedian:F3} m, 99 % {Trailer99:F3} m, heading 99 % {TrailerHeading99:F2}°, {(SeenCoupled ? "" : "never seen coupled, ")}uncoupled {UncoupledTicks}; " +
        $"jumps {Jumps}; lamps lag {LightsLag} ticks over {LightChanges} changes, horn lag {HornLag} over {HornChanges}";

    private static (int Lag, int Changes) Lag(NetTraceFile owner, NetTraceFile observer, int ownerId, Func<Rig, int> value)
    {
        var seen = observer.Ticks
            .Select(t => (t.Number, Copy: t.Remote.FirstOrDefault(r => r.Owner == ownerId)))
            .Where(x => x.Copy is { Received: true })
            .ToList();
        if (seen.Count == 0) return (-1, 0);
        uint firstSeen = seen[0].Number;
        int worst = 0, changes = 0;
        int? last = null;
        foreach (var tick in owner.Ticks)
        {
            if (tick.Own is not { } rig) continue;
            int now = value(rig);
            bool changed = last is int before && before != now;
            last = now;
            if (!changed || tick.Number <= firstSeen) continue;
            changes++;
            var shown = seen.FirstOrDefault(s => s.Number >= tick.Number && value(s.Copy!) == now);
            if (shown.Copy is null) return (-1, changes);
            worst = Math.Max(worst, (int)(shown.Number - tick.Number));
        }
        return (worst, changes);
    }

    private static double Quantile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
    }
}
