using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Freight.Traffic;
using Kits.Traffic;

namespace Game.Devtools;

/// <summary>
/// Developer option for looking at towed trailers: <c>--towed-ahead [drawbar] [beside]</c>, three seconds into an
/// offline drive, places a traffic truck towing its trailer on the lane the player's truck stands on (with
/// <c>beside</c>, on the next lane the same way), a little ahead and driving on: the tractor unit with a
/// semi-trailer, or with <c>drawbar</c> the rigid truck with its drawbar trailer. The two words may come in one
/// value joined by a comma (<c>drawbar,beside</c>).
/// </summary>
public sealed class TowedTrailerAhead : Component
{
    public const string Option = "--towed-ahead";
    public const float DelaySeconds = 3f;

    /// <summary>How far ahead of the player's truck the traffic truck is placed, m.</summary>
    public const float Ahead = 28f;

    /// <summary>How far ahead on the next lane, m: its trailer's rear beside the player's cab.</summary>
    public const float AheadBeside = 16f;

    private float drivingFor;
    private bool placed;

    public static bool Wanted => Application.Options.Has(Option);

    protected override void Update()
    {
        if (placed || GameStateManager.Instance.CurrentState != GameState.Gameplay || GameplayTruckManager.local?.playerVehicle is not { } truck) return;
        drivingFor += Time.UnscaledDeltaTime;
        if (drivingFor < DelaySeconds) return;
        placed = true;
        var spawner = FindObjectOfType<TrafficGameplayManager>()?.trafficSpawner;
        if (!spawner.IsAlive() || spawner.network is not { } network || !spawner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"[Devtools] {Option}: no road traffic runs here");
            return;
        }
        var words = (Application.Options.ValueOf(Option) ?? "").Split(',', StringSplitOptions.TrimEntries);
        bool drawbar = words.Contains("drawbar");
        bool beside = words.Contains("beside");
        var template = spawner.templates.FirstOrDefault(t => t.isTruck && t.towHook is not null &&
            TrafficTrailerHook.TrailersFor(t) == (drawbar ? TrafficTrailerTemplates.DrawbarTrailers : TrafficTrailerTemplates.SemiTrailers));
        var at = spawner.ToAbsolute(truck.Transform.Position);
        var (lane, along) = NearestLane(network, at, truck.Transform.Forward, beside);
        if (template is null || lane is null)
        {
            Debug.LogWarning($"[Devtools] {Option}: no towing truck or no lane near the player's truck");
            return;
        }
        var car = spawner.Spawn(template, lane, MathF.Min(along + (beside ? AheadBeside : Ahead), lane.Length - 1f));
        Debug.Log($"[Devtools] '{car.Name}' towing {(car.towed.Count > 0 ? car.towed[0].Name : "nothing")} placed ahead on {lane.Id}");
    }

    /// <summary>
    /// Among the lanes running along <paramref name="heading"/>, the one nearest <paramref name="absolute"/> (or, with
    /// <paramref name="second"/>, the next nearest) and its point nearest it.
    /// </summary>
    private static (TrafficLane? Lane, float Along) NearestLane(TrafficNetwork network, Vector3 absolute, Vector3 heading, bool second)
    {
        var nearest = new List<(TrafficLane Lane, float Along, float Distance)>();
        foreach (var lane in network.Lanes)
        {
            float bestDistance = float.MaxValue, bestAlong = 0f;
            for (int i = 0; i < lane.Points.Count; i++)
            {
                var offset = lane.Points[i] - absolute;
                offset.Y = 0f;
                float d = offset.LengthSquared();
                if (d >= bestDistance || Vector3.Dot(lane.DirectionAt(lane.DistanceAt(i)), heading) < 0.7f) continue;
                bestDistance = d;
                bestAlong = lane.DistanceAt(i);
            }
            if (bestDistance < float.MaxValue) nearest.Add((lane, bestAlong, bestDistance));
        }
        nearest.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        int pick = second ? 1 : 0;
        return nearest.Count > pick ? (nearest[pick].Lane, nearest[pick].Along) : (null, 0f);
    }
}
