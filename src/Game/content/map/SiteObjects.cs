using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>The small objects every site is made of: zone volumes, safe areas, parking bays and spawn points.</summary>
public static class SiteObjects
{
    public const string SafeAreaTag = "Safe Area";

    /// <summary>How tall safe areas are: enough for any truck on any slope of its yard.</summary>
    public const float SafeAreaHeight = 8f;

    public static GameObject Child(Transform parent, string name, Vector3 localPosition, float localHeading = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.SetLocalPositionAndRotation(localPosition, QuaternionEx.Euler(0f, localHeading, 0f));
        return go;
    }

    /// <summary>A trigger box standing on the ground at its object.</summary>
    public static MapZoneVolume Zone(Transform parent, string name, Vector3 localPosition, float localHeading, Vector3 size, bool engineOff)
    {
        var go = Child(parent, name, localPosition, localHeading);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        var zone = go.AddComponent<MapZoneVolume>();
        zone.box = box;
        zone.vehicleEngineOff = engineOff;
        return zone;
    }

    public static MapZoneVolume SafeArea(Transform parent, Vector3 localPosition, float localHeading, float width, float length)
    {
        var zone = Zone(parent, SafeAreaTag, localPosition, localHeading, new Vector3(width, SafeAreaHeight, length), false);
        zone.GameObject.Tag = SafeAreaTag;
        return zone;
    }

    /// <summary>
    /// A parking bay at its object: the trailer slot on the bay, the truck slot coupled ahead of it and the bay's
    /// highlight (hidden).
    /// </summary>
    public static MapParkingSpot ParkingSpot(Transform parent, string name, MapParkingZoneData zone, Material highlight)
    {
        var go = Child(parent, name, new Vector3(zone.x, 0f, zone.z), zone.heading);
        var spot = go.AddComponent<MapParkingSpot>();
        spot.cargas = new List<string>(zone.cargas);
        spot.spawnReboque = Child(go.Transform, "spawnReboque", Vector3.Zero).Transform;
        spot.spawnTruck = Child(go.Transform, "spawnTruck", new Vector3(0f, 0f, MapSpawnSite.TrailerBehindTruck)).Transform;
        var visual = Child(go.Transform, "visualZona", new Vector3(0f, 0.03f, 0f));
        var mesh = new MeshBuilder();
        Outline(mesh, Vector3.Zero, YardLayout.BayWidth, YardLayout.BayLength, 0.35f, MapPalette.ZoneGlow);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh("Parking highlight");
        renderer.Material = highlight;
        visual.SetActive(false);
        spot.visualZona = visual;
        return spot;
    }

    /// <summary>
    /// A spawn point under the spawner root: the truck slot at its object, the trailer slot behind it, each on the
    /// ground where it stands, offered to the spawning service by its <see cref="Freight.SpawnPoint"/>.
    /// </summary>
    public static MapSpawnSite SpawnPoint(MapSurface ground, Transform spawners, string id, Vector3 position, Quaternion rotation, string tag, bool isDefault)
    {
        var go = new GameObject($"SpawnPoint {id}");
        go.Transform.SetParent(spawners, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        if (!string.IsNullOrEmpty(tag)) go.Tag = tag;
        var site = go.AddComponent<MapSpawnSite>();
        site.vehicle = Child(go.Transform, "vehicle", Vector3.Zero).Transform;
        site.trailer = Child(go.Transform, "trailer", new Vector3(0f, 0f, -MapSpawnSite.TrailerBehindTruck)).Transform;
        var behind = site.trailer.Position;
        site.trailer.Position = behind with { Y = ground.At(behind.X, behind.Z).Height };
        site.spawnTag = tag;
        site.isDefault = isDefault;
        var point = go.AddComponent<SpawnPoint>();
        point.vehicle = site.vehicle;
        point.trailer = site.trailer;
        point.spawnTag = tag;
        return site;
    }

    /// <summary>A rectangle outline of painted lines, flat, centred on <paramref name="centre"/> along z.</summary>
    public static void Outline(MeshBuilder mesh, Vector3 centre, float width, float length, float line, Color color)
    {
        float hw = width / 2f, hl = length / 2f;
        void Bar(float x0, float z0, float x1, float z1) =>
            mesh.Quad(centre + new Vector3(x0, 0, z0), centre + new Vector3(x0, 0, z1), centre + new Vector3(x1, 0, z1), centre + new Vector3(x1, 0, z0), color);
        Bar(-hw, -hl, -hw + line, hl);
        Bar(hw - line, -hl, hw, hl);
        Bar(-hw + line, -hl, hw - line, -hl + line);
        Bar(-hw + line, hl - line, hw - line, hl);
    }
}
