using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Game.Freight;

namespace Game.Devtools;

/// <summary>
/// The developer option <c>--start highway:ROAD[@METRES]</c>, <c>--start fuel:STATION</c>, <c>--start gate:COMPANY</c>
/// or <c>--start bay:COMPANY</c>: offline play puts the player's first truck in the road's first lane, that far along
/// it (a third of the way by default) and facing along it, on the fuel station's truck slot, on a company's gate
/// facing into its yard, or on the truck slot of the company's first export bay (a coupled trailer then stands on
/// the bay), or in a workshop zone, instead of at the default spawn point. For trying a road and for
/// screenshots of a truck on the map.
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
        int colon = place.IndexOf(':');
        var kind = colon > 0 ? place[..colon].Trim().ToLowerInvariant() : "";
        var name = colon > 0 ? place[(colon + 1)..].Trim() : "";
        if (map is not null && kind == "highway") return OnRoad(map, place, name, out position, out rotation);
        if (map is not null && kind == "fuel") return AtFuelStation(place, name, out position, out rotation);
        if (map is not null && kind is "gate" or "bay") return AtCompany(place, name, kind == "bay", out position, out rotation);
        if (map is not null && kind == "workshop") return AtWorkshop(place, name, out position, out rotation);
        Debug.LogWarning($"[DriveStart] {Option} {place}: expected highway:ROAD[@METRES], fuel:STATION, gate:COMPANY, bay:COMPANY or workshop:ZONE on the map");
        return false;
    }

    private static bool OnRoad(MapModel map, string place, string name, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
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

    private static bool AtFuelStation(string place, string name, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var stations = EngineObject.FindObjectsOfType<MapFuelStationSite>();
        var station = stations.FirstOrDefault(s => string.Equals(s.data?.id, name, StringComparison.OrdinalIgnoreCase));
        if (station?.spawnPoint?.vehicle is not { } slot)
        {
            Debug.LogWarning($"[DriveStart] {Option} {place}: no fuel station '{name}'; stations: {string.Join(", ", stations.Select(s => s.data?.id))}");
            return false;
        }
        position = slot.Position;
        rotation = slot.Rotation;
        Debug.Log($"[DriveStart] The truck starts at {station.data!.name}");
        return true;
    }

    private static bool AtWorkshop(string place, string name, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var sites = EngineObject.FindObjectsOfType<MapWorkshopSite>();
        var site = sites.FirstOrDefault(s => string.Equals(s.data?.id, name, StringComparison.OrdinalIgnoreCase));
        if (site is null)
        {
            Debug.LogWarning($"[DriveStart] {Option} {place}: no workshop zone '{name}'; zones: {string.Join(", ", sites.Select(s => s.data?.id))}");
            return false;
        }
        position = site.Transform.Position;
        rotation = site.Transform.Rotation;
        Debug.Log($"[DriveStart] The truck starts in the workshop zone {site.data!.name}");
        return true;
    }

    private static bool AtCompany(string place, string name, bool atBay, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var sites = EngineObject.FindObjectsOfType<MapCompanySite>();
        var site = sites.FirstOrDefault(s => string.Equals(s.data?.id, name, StringComparison.OrdinalIgnoreCase));
        if (site?.gateZone is not { } gate)
        {
            Debug.LogWarning($"[DriveStart] {Option} {place}: no company '{name}'; companies: {string.Join(", ", sites.Select(s => s.data?.id))}");
            return false;
        }
        if (atBay && site.exportZones.FirstOrDefault()?.spawnTruck is { } slot)
        {
            position = slot.Position;
            rotation = slot.Rotation;
            Debug.Log($"[DriveStart] The truck starts at a bay of {site.empresa?.empresaName}");
            return true;
        }
        position = gate.Transform.Position;
        rotation = gate.Transform.Rotation;
        Debug.Log($"[DriveStart] The truck starts at the gate of {site.empresa?.empresaName}");
        return true;
    }
}
