/*
 * Turns the map's workshop entries into scene objects at their roadside sites. The public method
 * pairs each entry with its site and adds up the triangles; the private one builds the object, its
 * engine-off trigger, the painted bay and the sign. Everything under the object is laid out in its
 * local space, so one pose places it all.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;
using Game.Oficina;

namespace Game.Content.Map;

/// <summary>
/// The workshop zones on fuel station forecourts and lay-bys: a trigger box where switching the engine off brings
/// up the workshop panel, its bay painted on the ground in the workshop orange, and a sign post at its head.
/// </summary>
public static class WorkshopZoneBuilder
{
    /// <summary>The paint of the bay and the sign.</summary>
    public static readonly Color WorkshopOrange = new(0.95f, 0.45f, 0.1f);

    private const float LineWidth = 0.3f;

    public static void Build(MapModel map, MapSceneParts parts)
    {
        // A missing list counts as empty; null entries and those whose site id matches no roadside
        // are skipped silently.
        foreach (var data in map.Data.workshops ?? [])
        {
            if (data is null) continue;
            var site = map.Roadsides.FirstOrDefault(r => r.Id == data.site);
            if (site is null) continue;
            parts.Triangles += Build(site, data, parts);
        }
    }

    private static int Build(MapRoadsideSite site, MapWorkshopData data, MapSceneParts parts)
    {
        var go = new GameObject($"Oficina {data.id}");
        go.Transform.SetParent(parts.Roadsides, false);
        // World pose, set after parenting so the parent's transform doesn't shift it; the offset
        // counts from the site's inner edge.
        go.Transform.SetPositionAndRotation(site.ToWorld(data.along, site.InnerEdge + data.offset), site.RotationAt(data.along));
        var workshop = go.AddComponent<MapWorkshopSite>();
        workshop.data = data;

        var size = MapWorkshopSite.ZoneSize;
        var zone = SiteObjects.Zone(go.Transform, "OficinaTrigger", Vector3.Zero, 0f, size, engineOff: true);
        var trigger = zone.GameObject.AddComponent<OficinaTrigger>();
        trigger.interactable = true;
        trigger.vehicleEngineOff = true;
        workshop.zone = zone;

        var paint = new MeshBuilder();
        var bay = MapWorkshopSite.BaySize;
        SiteObjects.Outline(paint, new Vector3(0f, 0.04f, 0f), bay.X, bay.Y, LineWidth, WorkshopOrange);
        var sign = new MeshBuilder();
        var solids = new MapSolids();
        // 0.8 m outside the bay's +x side, 0.5 m short of its +z end, with the foot sunk 0.3 m
        // into the ground.
        var post = new Vector3(bay.X / 2f + 0.8f, -0.3f, bay.Y / 2f - 0.5f);
        solids.Box(sign, post, new Vector3(0.2f, 3.6f, 0.2f), Quaternion.Identity, MapPalette.Metal, MapPalette.Metal);
        // The panel starts at 3.4 - 0.3 = 3.1 m, below the post's top at 3.3 m, so no gap shows.
        solids.ClosedBox(sign, post + new Vector3(0f, 3.4f, 0f), new Vector3(0.25f, 1.1f, 1.8f), Quaternion.Identity, WorkshopOrange, WorkshopOrange, WorkshopOrange);
        // 0.02 m thicker than the panel, so the stripe stands 0.01 m proud of both faces instead
        // of flickering within them.
        solids.ClosedBox(sign, post + new Vector3(0f, 3.75f, 0f), new Vector3(0.27f, 0.2f, 1.2f), Quaternion.Identity, MapPalette.Wall, MapPalette.Wall, MapPalette.Wall);
        int triangles = MapMeshes.Place(go.Transform, "Bay", Vector3.Zero, paint.ToMesh($"Oficina bay {data.id}"), parts.Signs, castShadows: false);
        triangles += MapMeshes.Place(go.Transform, "Sign", Vector3.Zero, sign.ToMesh($"Oficina sign {data.id}"), parts.Material);
        // Comes after the boxes above, which fill this collection while drawing the sign.
        solids.Place(go.Transform);
        return triangles;
    }
}
