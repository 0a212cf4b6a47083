using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// A company's yard: the concrete pad (drivable), its painted bays, walls, warehouse, office and sign, and the
/// company's object with its gate zone, parking bays (by cargo, and the fall-backs), safe area and spawn point.
/// </summary>
public static class YardBuilder
{
    private const float MarkLift = 0.015f;

    public static MapCompanySite Build(MapYard yard, MapSceneParts parts)
    {
        var map = parts.Map;
        var c = yard.Company;
        var empresa = c.empresa!;
        var go = new GameObject($"Empresa {empresa.empresaName}");
        go.Transform.SetParent(parts.Companies, false);
        go.Transform.SetPositionAndRotation(yard.Origin, yard.Rotation);
        var site = go.AddComponent<MapCompanySite>();
        site.data = c;
        site.empresa = empresa;
        site.city = map.City(c.city).asset;

        if (c.gate is { } g)
            site.gateZone = SiteObjects.Zone(go.Transform, "EmpresaTrigger", new Vector3(g.x, 0f, g.z), g.heading, new Vector3(g.width, g.height, g.length), true);
        int k = 0;
        foreach (var z in c.exportZones) site.exportZones.Add(SiteObjects.ParkingSpot(go.Transform, $"ExportParkingZone {++k}", z, parts.Highlight));
        k = 0;
        foreach (var z in c.importZones) site.importZones.Add(SiteObjects.ParkingSpot(go.Transform, $"ImportParkingZone {++k}", z, parts.Highlight));
        if (c.fallbackExportZone is { } fe) site.fallbackExportZone = SiteObjects.ParkingSpot(go.Transform, "FallbackExportZone", fe, parts.Highlight);
        if (c.fallbackImportZone is { } fi) site.fallbackImportZone = SiteObjects.ParkingSpot(go.Transform, "FallbackImportZone", fi, parts.Highlight);
        site.safeArea = SiteObjects.SafeArea(go.Transform, new Vector3(0f, 0f, c.depth / 2f), 0f, c.width, c.depth);
        if (c.spawn is { } s)
            site.spawnPoint = SiteObjects.SpawnPoint(map.Surface, parts.Spawners, c.id, yard.ToWorld(s.x, s.z), yard.RotationFor(s.heading), "", c.id == parts.DefaultSpawnPoint);

        var brand = Color.FromHex(c.color) ?? MapPalette.Roof;
        var pad = Pad(yard);
        parts.Triangles += MapMeshes.Place(parts.Ground, $"Yard {c.id}", yard.Origin, pad, parts.Material, ground: pad);
        parts.Triangles += MapMeshes.Place(go.Transform, "Markings", Vector3.Zero, Markings(c), parts.Material);
        var solids = new MapSolids();
        parts.Triangles += MapMeshes.Place(go.Transform, "Buildings", Vector3.Zero, Buildings(c, brand, solids), parts.Material);
        parts.Triangles += MapMeshes.Place(go.Transform, "Sign", Vector3.Zero, Sign(brand, solids), parts.Signs);
        solids.Place(go.Transform);
        return site;
    }

    /// <summary>The pad in world orientation around the gate (it lies under the scene's ground root, not the company).</summary>
    private static Mesh Pad(MapYard yard)
    {
        var m = new MeshBuilder();
        float hw = yard.Width / 2f;
        Vector3 P(float x, float z) => yard.Right * x + yard.Forward * z;
        m.Quad(P(-hw, 0f), P(-hw, yard.Depth), P(hw, yard.Depth), P(hw, 0f), MapPalette.Concrete);
        return m.ToMesh($"Yard {yard.Company.id}");
    }

    private static Mesh Markings(MapCompanyData c)
    {
        var m = new MeshBuilder();
        var lift = new Vector3(0f, MarkLift, 0f);
        void Bay(MapParkingZoneData? z, Color color)
        {
            if (z is null) return;
            var rotation = QuaternionEx.Euler(0f, z.heading, 0f);
            var centre = new Vector3(z.x, 0f, z.z) + lift;
            var hw = YardLayout.BayWidth / 2f;
            var hl = YardLayout.BayLength / 2f;
            Vector3 P(float x, float zz) => centre + Vector3.Transform(new Vector3(x, 0f, zz), rotation);
            const float line = 0.15f;
            m.Quad(P(-hw, -hl), P(-hw, hl), P(-hw + line, hl), P(-hw + line, -hl), color);
            m.Quad(P(hw - line, -hl), P(hw - line, hl), P(hw, hl), P(hw, -hl), color);
            // Closed at the dock end, open towards the yard where the truck pulls out.
            m.Quad(P(-hw + line, -hl), P(-hw + line, -hl + line), P(hw - line, -hl + line), P(hw - line, -hl), color);
        }
        foreach (var z in c.exportZones) Bay(z, MapPalette.ExportBay);
        Bay(c.fallbackExportZone, MapPalette.ExportBay);
        foreach (var z in c.importZones) Bay(z, MapPalette.ImportBay);
        Bay(c.fallbackImportZone, MapPalette.ImportBay);
        if (c.gate is { } g)
        {
            // A white stop line across the lane where trucks halt at the gate.
            var centre = new Vector3(g.x, MarkLift, g.z);
            m.Quad(centre + new Vector3(-g.width / 2f, 0, -0.2f), centre + new Vector3(-g.width / 2f, 0, 0.2f),
                centre + new Vector3(g.width / 2f, 0, 0.2f), centre + new Vector3(g.width / 2f, 0, -0.2f), MapPalette.LineWhite);
        }
        return m.ToMesh($"Yard markings {c.id}");
    }

    private static Mesh Buildings(MapCompanyData c, Color brand, MapSolids solids)
    {
        var m = new MeshBuilder();
        var q = Quaternion.Identity;
        var wallColour = MapPalette.Wall * 0.92f;
        // Perimeter wall with the gate opening in the front.
        foreach (var w in YardLayout.Walls(c))
            solids.Box(m, new Vector3(w.X, 0f, w.Z), new Vector3(w.Width, YardLayout.WallHeight, w.Length), q, wallColour, wallColour);

        // The warehouse along the left wall, its dock doors facing the bays.
        var wh = YardLayout.Warehouse(c);
        solids.Box(m, new Vector3(wh.X, 0f, wh.Z), new Vector3(wh.Width, YardLayout.WarehouseHeight, wh.Length), q, MapPalette.Wall, brand * 0.85f);
        solids.Box(m, new Vector3(wh.X, YardLayout.WarehouseHeight - 1.4f, wh.Z), new Vector3(wh.Width + 0.3f, 1.4f, wh.Length + 0.3f), q, brand, brand * 0.85f);
        foreach (var z in c.exportZones.Concat(c.importZones).Append(c.fallbackExportZone).Append(c.fallbackImportZone).OfType<MapParkingZoneData>())
            solids.Box(m, new Vector3(wh.X + wh.Width / 2f + 0.1f, 0f, z.z), new Vector3(0.2f, 3.8f, 3.2f), q, MapPalette.DockDoor, MapPalette.DockDoor);

        // The office beside the gate and the company's sign.
        var office = YardLayout.Office(c);
        solids.Box(m, new Vector3(office.X, 0f, office.Z), new Vector3(office.Width, 4.5f, office.Length), q, MapPalette.Wall, MapPalette.Roof);
        solids.Box(m, new Vector3(office.X, 3.2f, office.Z), new Vector3(office.Width + 0.2f, 0.8f, office.Length + 0.2f), q, brand, brand);
        var post = YardLayout.SignPost;
        solids.Box(m, new Vector3(post.X, 0f, post.Z), new Vector3(post.Width, 6f, post.Length), q, MapPalette.Metal, MapPalette.Metal);
        return m.ToMesh($"Yard buildings {c.id}");
    }

    /// <summary>The company's sign on its post by the gate.</summary>
    private static Mesh Sign(Color brand, MapSolids solids)
    {
        var m = new MeshBuilder();
        var at = new Vector3(-YardLayout.GateHalfWidth - 3f, 6f, 1.2f);
        solids.ClosedBox(m, at, new Vector3(4.5f, 2.2f, 0.4f), Quaternion.Identity, brand, brand, brand);
        solids.ClosedBox(m, at + new Vector3(0f, 0.3f, 0f), new Vector3(4.52f, 0.35f, 0.42f), Quaternion.Identity, MapPalette.Wall, MapPalette.Wall, MapPalette.Wall);
        return m.ToMesh("Company sign");
    }
}
