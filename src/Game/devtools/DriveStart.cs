using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Game.Freight;

namespace Game.Devtools;

/// <summary>
/// The developer option <c>--start highway:ROAD[@METRES]</c>: offline play puts the player's first truck in the
/// road's first lane, that far along it (a third of the way by default) and facing along it, instead of at the
/// default spawn point. For trying a road and for screenshots of a truck on a highway.
/// </summary>
public static class DriveStart
{
    public const string Option = "--start";

    /// <summary>The requested pose on the loaded map; false (a bad place is logged) when none is asked for or found.</summary>
    public static bool TryGetPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var place = Application.Options.ValueOf(Option);
        if (place is null) return false;
        var map = EngineObject.FindObjectOfType<MapRoot>()?.map;
        const string kind = "highway:";
        if (map is null || !place.StartsWith(kind, StringComparison.OrdinalIgnoreCase))
        {
            Debug.LogWarning($"[DriveStart] {Option} {place}: expected highway:ROAD[@METRES] on the map");
            return false;
        }
        var name = place[kind.Length..].Trim();
        float? along = null;
        int at = name.LastIndexOf('@');
        if (at > 0 && float.TryParse(name[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var metres))
        {
            along = metres;
            name = name[..at];
        }
        var road = map.Roads.FirstOrDefault(r => string.Equals(r.Id, name, StringComparison.OrdinalIgnoreCase));
        if (road is null)
        {
            Debug.LogWarning($"[DriveStart] {Option} {place}: no road '{name}'; roads: {string.Join(", ", map.Roads.Select(r => r.Id))}");
            return false;
        }
        float s = Math.Clamp(along ?? road.Curve.Length / 3f, 0f, road.Curve.Length);
        var p = road.Curve.PositionAt(s) + road.Curve.RightAt(s) * road.Profile.ForwardLanes[0];
        position = p with { Y = map.Surface.At(p.X, p.Z).Height };
        rotation = QuaternionEx.LookRotation(road.Curve.GroundDirectionAt(s));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"[DriveStart] The truck starts on {road.Name} at {s:F0} m"));
        return true;
    }
}
