/*
 * Builds the stops beside the roads where vehicles refuel or rest. BuildFuelStation and
 * BuildRestArea are the entry points and follow the same order: SiteObject poses the root object
 * at the road's edge, the safe area and spawn point are attached, Pad makes the paving, and a
 * detail method fills the mesh builders and solids, which are placed last. The root needs its pose
 * first, because Local converts road-relative points into its space. Triangle counts add up in the
 * shared parts.Triangles.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// Fuel stations and lay-bys beside the roads: the paved strip (drivable, following the road's bends and grade),
/// the buildings, and the site's object with its zones, safe area and spawn point. Offsets are metres outwards
/// from the road's paved edge; "along" runs with the traffic the site serves.
/// </summary>
public static class RoadsideBuilder
{
    /// <summary>
    /// Upper limit on the gap between pad rows: Pad rounds the row count up, so the real spacing is
    /// this or less.
    /// </summary>
    private const float RowSpacing = 4f;
    private const float AccessLaneWidth = 8f;

    /// <summary>
    /// Lane centres. With 4.5 m zones they cover offsets 8.75 to 13.25 and 15.15 to 19.65, clear of
    /// the 8 m access lane and of the islands around 14.2 and 20.6. The islands and canopy are
    /// derived from these values, so moving a lane moves them too.
    /// </summary>
    private const float PumpLaneA = 11f;
    private const float PumpLaneB = 17.4f;
    private const float PumpZoneLength = 12f;
    private const float PumpZoneWidth = 4.5f;

    /// <summary>The price totem by the road: where it stands on the site and the height of its panel's top.</summary>
    private const float TotemAlong = -40f;
    private const float TotemOffset = 2f;
    private const float TotemTop = 12.9f;

    private const float RestBayOffset = 7.5f;
    private const float RestBayLength = 22f;

    public static MapFuelStationSite BuildFuelStation(MapRoadsideSite site, MapFuelStationData data, MapSceneParts parts)
    {
        var go = SiteObject(site, site.Name, parts);
        var station = go.AddComponent<MapFuelStationSite>();
        station.data = data;
        station.pumpZones.Add(Zone(site, go, "GasStationTrigger A", PumpLaneA));
        station.pumpZones.Add(Zone(site, go, "GasStationTrigger B", PumpLaneB));
        station.safeArea = SiteObjects.SafeArea(go.Transform, Local(site, go, 0f, site.Depth / 2f), 0f, site.Depth + 2f, site.Length);
        // Takes a world position where the zones take local ones. It is the centre of pump lane A,
        // so whatever spawns here stands in that lane's zone.
        station.spawnPoint = SiteObjects.SpawnPoint(parts.Map.Surface, parts.Spawners, site.Id, site.ToWorld(0f, site.InnerEdge + PumpLaneA),
            site.RotationAt(0f), MapSpawnSite.GasStationTag, site.Id == parts.DefaultSpawnPoint);

        // A station whose colour does not parse falls back to the roof colour.
        var brand = Color.FromHex(data.color) ?? MapPalette.Roof;
        var pad = Pad(site, go.Transform.Position);
        // The pad's vertices are offset by the root's position but not turned by its rotation, so
        // it goes under the ground transform at that same position. Hung from the root, it would
        // be turned a second time.
        parts.Triangles += MapMeshes.Place(parts.Ground, $"Roadside {site.Id}", go.Transform.Position, pad, parts.Material, ground: pad);
        var m = new MeshBuilder();
        var signs = new MeshBuilder();
        var solids = new MapSolids();
        FuelBuildings(m, signs, solids, site, go, brand);
        parts.Triangles += MapMeshes.Place(go.Transform, "Buildings", Vector3.Zero, m.ToMesh($"Posto {site.Id}"), parts.Material);
        parts.Triangles += MapMeshes.Place(go.Transform, "Signs", Vector3.Zero, signs.ToMesh($"Posto signs {site.Id}"), parts.Signs);
        solids.Place(go.Transform);
        parts.Triangles += MapMarkers.FuelStation(go.Transform, Local(site, go, TotemAlong, TotemOffset) + new Vector3(0f, TotemTop, 0f), brand, parts.Signs);
        parts.Triangles += FuelSign(site, go, parts);
        return station;
    }

    public static MapRestAreaSite BuildRestArea(MapRoadsideSite site, MapRestAreaData data, MapSceneParts parts)
    {
        var go = SiteObject(site, site.Name, parts);
        var rest = go.AddComponent<MapRestAreaSite>();
        rest.data = data;
        rest.safeArea = SiteObjects.SafeArea(go.Transform, Local(site, go, 0f, site.Depth / 2f), 0f, site.Depth + 2f, site.Length);
        // Four metres ahead of the middle bay's centre, still well inside its 22 m length, and
        // facing along the road at that point.
        rest.spawnPoint = SiteObjects.SpawnPoint(parts.Map.Surface, parts.Spawners, site.Id, site.ToWorld(4f, site.InnerEdge + RestBayOffset),
            site.RotationAt(4f), "", site.Id == parts.DefaultSpawnPoint);

        var pad = Pad(site, go.Transform.Position);
        parts.Triangles += MapMeshes.Place(parts.Ground, $"Roadside {site.Id}", go.Transform.Position, pad, parts.Material, ground: pad);
        var m = new MeshBuilder();
        var solids = new MapSolids();
        RestAreaDetails(m, solids, site, go);
        parts.Triangles += MapMeshes.Place(go.Transform, "Buildings", Vector3.Zero, m.ToMesh($"Parada {site.Id}"), parts.Material);
        solids.Place(go.Transform);
        return rest;
    }

    /// <summary>The blue fuel sign at the road's edge <see cref="MapMarkers.SignAhead"/> before the station, where the road reaches that far back.</summary>
    private static int FuelSign(MapRoadsideSite site, GameObject go, MapSceneParts parts)
    {
        float along = -MapMarkers.SignAhead;
        float s = site.RoadDistance(along);
        // A sign that would fall off either end of the road is left out and adds no triangles.
        // Both ends are checked because the distance can run past zero or past the curve's length.
        if (s < 0f || s > site.Road.Curve.Length) return 0;
        return MapMarkers.FuelSign(go.Transform, site.ToWorld(along, site.InnerEdge + 2.5f), site.HeadingAt(along), (int)MapMarkers.SignAhead, parts.Material, parts.Signs);
    }

    private static GameObject SiteObject(MapRoadsideSite site, string name, MapSceneParts parts)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parts.Roadsides, false);
        // The pose is set after parenting because it is a world pose; its origin is the middle of
        // the site on the inner edge.
        go.Transform.SetPositionAndRotation(site.ToWorld(0f, site.InnerEdge), site.RotationAt(0f));
        return go;
    }

    /// <summary>A pump lane: switching the engine off in it opens the refuelling screen.</summary>
    private static MapZoneVolume Zone(MapRoadsideSite site, GameObject go, string name, float offset)
    {
        var zone = SiteObjects.Zone(go.Transform, name, Local(site, go, 0f, offset), 0f, new Vector3(PumpZoneWidth, 5f, PumpZoneLength), true);
        var pump = zone.GameObject.AddComponent<GasStationTrigger>();
        pump.interactable = true;
        pump.vehicleEngineOff = true;
        return zone;
    }

    /// <summary>A site point in its object's local space, following the road's curve and grade.</summary>
    private static Vector3 Local(MapRoadsideSite site, GameObject go, float along, float offset) =>
        go.Transform.InverseTransformPoint(site.ToWorld(along, site.InnerEdge + offset));

    /// <summary>
    /// Yaw between the road's heading at this point and at the site's middle, for objects under the
    /// root: headings of 96 and 90 give a turn of 6. At 0 it is no turn at all.
    /// </summary>
    private static Quaternion LocalTurn(MapRoadsideSite site, float along) =>
        QuaternionEx.Euler(0f, site.HeadingAt(along) - site.HeadingAt(0f), 0f);

    /// <summary>The strip in world orientation around <paramref name="origin"/>: an access lane, then the forecourt.</summary>
    private static Mesh Pad(MapRoadsideSite site, Vector3 origin)
    {
        var m = new MeshBuilder();
        var (from, to) = site.Span;
        float half = (to - from) / 2f;
        // A 90 m span gives 23 rows about 3.9 m apart. The loop below runs to rows inclusive, so
        // both ends get vertices.
        int rows = (int)MathF.Ceiling(2f * half / RowSpacing);
        // Inner and outer edges as functions of the local depth. At depth 30 the strips cover 0 to
        // 8 and 8 to 30; at depth 5 the access lane takes 0 to 5 and the forecourt shrinks to zero
        // width, so the two edges still meet.
        var strips = new (Func<float, float> inner, Func<float, float> outer, Color color)[]
        {
            (_ => 0f, d => MathF.Min(d, AccessLaneWidth), MapPalette.AsphaltWorn),
            (d => MathF.Min(d, AccessLaneWidth), d => d, site.IsFuelStation ? MapPalette.YardSlab * 1.12f : MapPalette.AsphaltWorn),
        };
        foreach (var (inner, outer, color) in strips)
        {
            // Reset for each strip, so its first row only stores vertices and no quad joins it to
            // the strip before.
            int previousIn = -1, previousOut = -1;
            for (int k = 0; k <= rows; k++)
            {
                float along = -half + 2f * half * k / rows;
                float depth = site.DepthAt(site.RoadDistance(along));
                var a = site.ToWorld(along, site.InnerEdge + inner(depth)) - origin;
                var b = site.ToWorld(along, site.InnerEdge + outer(depth)) - origin;
                // Back to world coordinates, so the colour variation depends on the place on the
                // map and not on the pad's origin.
                var wa = a + origin;
                var wb = b + origin;
                int vi = m.Vertex(a, Vector3.UnitY, MapPalette.Vary(color, wa.X, wa.Z, 0.05f)), vo = m.Vertex(b, Vector3.UnitY, MapPalette.Vary(color, wb.X, wb.Z, 0.05f));
                if (previousIn >= 0) m.Quad(previousIn, vi, vo, previousOut);
                previousIn = vi;
                previousOut = vo;
            }
        }
        return m.ToMesh($"Roadside {site.Id}");
    }

    private static void FuelBuildings(MeshBuilder m, MeshBuilder signs, MapSolids solids, MapRoadsideSite site, GameObject go, Color brand)
    {
        // By default a base is sunk 0.3 m into the ground, which hides gaps where the pavement
        // slopes. A negative sink raises it instead: -0.6 starts a box 0.6 m up.
        Vector3 At(float along, float offset, float sink = 0.3f) => Local(site, go, along, offset) - new Vector3(0f, sink, 0f);
        var q = LocalTurn(site, 0f);
        // Comes to 15.8, so the 16 m roof spans offsets 7.8 to 23.8 and covers both zones and both
        // islands.
        float canopyCentre = (PumpLaneA + PumpLaneB) / 2f + 1.6f;
        // Canopy over both pump lanes on four columns: white roof, the brand's colour on its deep fascia.
        var roof = At(0f, canopyCentre, 0f) + new Vector3(0f, 6.2f, 0f);
        solids.ClosedBox(m, roof, new Vector3(16f, 0.5f, 32f), q, MapPalette.Wall, MapPalette.Wall, MapPalette.Wall);
        solids.ClosedBox(m, roof + new Vector3(0f, 0.5f, 0f), new Vector3(16.2f, 1.1f, 32.2f), q, brand, MapPalette.Wall, MapPalette.Wall);
        // Light panels under the canopy, over each pump lane: unlit, so they glow whatever the sun does.
        foreach (float lane in new[] { PumpLaneA, PumpLaneB })
            foreach (float along in new[] { -9f, -3f, 3f, 9f })
            {
                // Height comes from the roof and not from the pavement below, so the panels stay
                // level on a grade; the 2 cm gap keeps them from coinciding with the roof's
                // underside.
                var c = At(along, lane, 0f) with { Y = roof.Y - 0.02f };
                var u = Vector3.Transform(new Vector3(0.6f, 0f, 0f), q);
                var w = Vector3.Transform(new Vector3(0f, 0f, 1.4f), q);
                // Wound the opposite way to the ground quads, so the panel faces down.
                signs.Quad(c - u - w, c + u - w, c + u + w, c - u + w, MapPalette.WindowLit * 1.4f);
            }
        foreach (float island in new[] { (PumpLaneA + PumpLaneB) / 2f, PumpLaneB + 3.2f })
        {
            // Sunk 0.3 m, the 0.55 m island shows 0.25 m, the height at which the pumps start.
            solids.Box(m, At(0f, island), new Vector3(1.2f, 0.55f, 16f), q, MapPalette.ConcreteDark, MapPalette.Concrete);
            foreach (float along in new[] { -4f, 4f })
            {
                var pump = At(along, island, 0f) + new Vector3(0f, 0.25f, 0f);
                solids.Box(m, pump, new Vector3(0.7f, 1.9f, 1f), q, brand, MapPalette.Wall);
                // A lit display and a hose holster on both faces of the pump.
                foreach (float side in new[] { -1f, 1f })
                {
                    // The pump's side is 0.35 m from its middle, so at 0.36 the display stands out
                    // 3 cm and the thicker holster 6 cm.
                    var face = Vector3.Transform(new Vector3(side * 0.36f, 0f, 0f), q);
                    solids.Box(m, pump + face + new Vector3(0f, 1.25f, 0f), new Vector3(0.04f, 0.45f, 0.6f), q, MapPalette.WindowLit, MapPalette.WindowLit);
                    solids.Box(m, pump + face + new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 0.7f, 0.12f), q, MapPalette.OilStain, MapPalette.OilStain);
                }
            }
            // Columns stand inside the island's 16 m length; on level ground their tops reach 6.3
            // m, just into the roof slab that starts at 6.2.
            foreach (float along in new[] { -7f, 7f })
                solids.Box(m, At(along, island), new Vector3(0.45f, 6.6f, 0.45f), q, MapPalette.Wall, MapPalette.Wall);
        }
        // The shop at the back, its windows facing the forecourt, and the price totem by the road.
        var shop = LocalTurn(site, 30f);
        solids.Box(m, At(30f, 27.5f), new Vector3(7f, 4.5f, 18f), shop, MapPalette.Wall, MapPalette.Roof);
        // The shop's front wall is at offset 24, so half of the pane's thickness shows in front of
        // it.
        solids.Box(m, At(30f, 24f, -0.6f), new Vector3(0.1f, 2f, 14f), shop, MapPalette.Glass, MapPalette.Glass);
        solids.Box(m, At(30f, 27.5f, -3.4f), new Vector3(7.2f, 0.9f, 18.2f), shop, brand, brand);
        var totem = LocalTurn(site, TotemAlong);
        solids.Box(m, At(TotemAlong, TotemOffset), new Vector3(0.5f, 10f, 0.5f), totem, MapPalette.Metal, MapPalette.Metal);
        // The panel starts at 9.5 m, below the post's top at 9.7, and its height is derived from
        // TotemTop so that the marker placed there meets it.
        solids.ClosedBox(signs, At(TotemAlong, TotemOffset, -9.5f), new Vector3(0.4f, TotemTop - 9.5f, 2.6f), totem, brand, brand, brand);
        // Slightly larger than the panel on each side, so the band's faces do not coincide with
        // the panel's.
        solids.ClosedBox(signs, At(TotemAlong, TotemOffset, -10.2f), new Vector3(0.42f, 0.5f, 2.62f), totem, MapPalette.Wall, MapPalette.Wall, MapPalette.Wall);
    }

    private static void RestAreaDetails(MeshBuilder m, MapSolids solids, MapRoadsideSite site, GameObject go)
    {
        foreach (float along in new[] { -30f, 0f, 30f })
        {
            // Lifted 1.5 cm so the painted lines do not flicker against the pavement.
            var centre = Local(site, go, along, RestBayOffset) + new Vector3(0f, 0.015f, 0f);
            var q = LocalTurn(site, along);
            float hw = YardLayout.BayWidth / 2f, hl = RestBayLength / 2f;
            Vector3 P(float x, float z) => centre + Vector3.Transform(new Vector3(x, 0f, z), q);
            const float line = 0.15f;
            // Both lines lie within the bay's width and the ends stay open. Each bay is a straight
            // rectangle turned to the road's heading at its own centre.
            m.Quad(P(-hw, -hl), P(-hw, hl), P(-hw + line, hl), P(-hw + line, -hl), MapPalette.LineWhite);
            m.Quad(P(hw - line, -hl), P(hw - line, hl), P(hw, hl), P(hw, -hl), MapPalette.LineWhite);
        }
        // A shelter with a bench just beyond the strip.
        var shelter = Local(site, go, -40f, site.Depth + 3f) - new Vector3(0f, 0.3f, 0f);
        var t = LocalTurn(site, -40f);
        foreach (var (x, z) in new[] { (-2.6f, -1.6f), (2.6f, -1.6f), (-2.6f, 1.6f), (2.6f, 1.6f) })
            solids.Box(m, shelter + Vector3.Transform(new Vector3(x, 0f, z), t), new Vector3(0.2f, 3f, 0.2f), t, MapPalette.Metal, MapPalette.Metal);
        // Rests on the 3 m posts, about 2.7 m above ground because the shelter's base is sunk 0.3
        // m. The bench below loses the same amount and shows 0.45 m.
        solids.ClosedBox(m, shelter + new Vector3(0f, 3f, 0f), new Vector3(6f, 0.25f, 4f), t, MapPalette.Tile, MapPalette.Tile, MapPalette.Wall);
        solids.Box(m, shelter, new Vector3(3f, 0.75f, 0.6f), t, MapPalette.Trunk, MapPalette.Trunk);
    }
}
