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
        var solids = new MapSolids();
        var m = new MeshBuilder();
        Markings(m, c);
        Buildings(m, c, brand, solids);
        // One mesh for all that is lit and white: the bays' paint and what stands on the yard.
        parts.Triangles += MapMeshes.Place(go.Transform, "Buildings", Vector3.Zero, m.ToMesh($"Yard {c.id} buildings"), parts.Material);
        parts.Triangles += MapMeshes.Place(go.Transform, "Sign", Vector3.Zero, Sign(brand, solids), parts.Signs);
        parts.Triangles += MapMarkers.Company(go.Transform, SignAt + new Vector3(0f, SignSize.Y, 0f), empresa.empresaName, brand, parts.Signs);
        solids.Place(go.Transform);
        return site;
    }

    /// <summary>Slabs of the yard's pad are this many metres a side.</summary>
    private const float Slab = 6f;

    /// <summary>
    /// The pad in world orientation around the gate (it lies under the scene's ground root, not the company): cast
    /// slabs, each a shade of its own, with oil stains where trucks stand.
    /// </summary>
    private static Mesh Pad(MapYard yard)
    {
        var m = new MeshBuilder();
        float hw = yard.Width / 2f;
        Vector3 P(float x, float z) => yard.Right * x + yard.Forward * z;
        int across = Math.Max(1, (int)MathF.Round(yard.Width / Slab)), deep = Math.Max(1, (int)MathF.Round(yard.Depth / Slab));
        float sx = yard.Width / across, sz = yard.Depth / deep;
        for (int i = 0; i < across; i++)
            for (int k = 0; k < deep; k++)
            {
                float x0 = -hw + i * sx, z0 = k * sz;
                var world = yard.Origin + P(x0, z0);
                var colour = MapPalette.Vary(MapPalette.YardSlab, world.X, world.Z, 0.045f);
                if (MapPalette.Hash(world.Z, world.X) > 0.8f) colour = Color.Lerp(colour, MapPalette.OilStain, 0.35f);
                m.Quad(P(x0, z0), P(x0, z0 + sz), P(x0 + sx, z0 + sz), P(x0 + sx, z0), colour);
            }
        return m.ToMesh($"Yard {yard.Company.id}");
    }

    private static void Markings(MeshBuilder m, MapCompanyData c)
    {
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
    }

    private static void Buildings(MeshBuilder m, MapCompanyData c, Color brand, MapSolids solids)
    {
        var q = Quaternion.Identity;
        // The perimeter: fences on a concrete footing, the gate opening in the front.
        foreach (var w in YardLayout.Walls(c))
            solids.Fence(m, new Vector3(w.X, 0f, w.Z), new Vector3(w.Width, YardLayout.WallHeight, w.Length), q, MapPalette.ConcreteDark, MapPalette.Fence);

        // The warehouse along the left wall, its dock doors facing the bays under a canopy.
        var wh = YardLayout.Warehouse(c);
        var shell = MapPalette.Vary(MapPalette.Wall, wh.X, wh.Z + c.depth, 0.06f) * 0.95f;
        solids.Box(m, new Vector3(wh.X, 0f, wh.Z), new Vector3(wh.Width, YardLayout.WarehouseHeight, wh.Length), q, shell, MapPalette.Roof);
        solids.Box(m, new Vector3(wh.X, YardLayout.WarehouseHeight - 1.4f, wh.Z), new Vector3(wh.Width + 0.3f, 1.4f, wh.Length + 0.3f), q, brand, brand * 0.85f);
        // Roof lights along the ridge and a plinth of dark panels along the dock face.
        for (float z = wh.Z - wh.Length / 2f + 6f; z < wh.Z + wh.Length / 2f - 4f; z += 9f)
            m.Quad(new Vector3(wh.X - 2.5f, YardLayout.WarehouseHeight + 0.02f, z), new Vector3(wh.X - 2.5f, YardLayout.WarehouseHeight + 0.02f, z + 4f),
                new Vector3(wh.X + 2.5f, YardLayout.WarehouseHeight + 0.02f, z + 4f), new Vector3(wh.X + 2.5f, YardLayout.WarehouseHeight + 0.02f, z), MapPalette.Glass);
        float face = wh.X + wh.Width / 2f + 0.02f;
        m.Quad(new Vector3(face, 0f, wh.Z - wh.Length / 2f), new Vector3(face, 1.2f, wh.Z - wh.Length / 2f), new Vector3(face, 1.2f, wh.Z + wh.Length / 2f),
            new Vector3(face, 0f, wh.Z + wh.Length / 2f), MapPalette.ConcreteDark);
        foreach (var z in c.exportZones.Concat(c.importZones).Append(c.fallbackExportZone).Append(c.fallbackImportZone).OfType<MapParkingZoneData>())
        {
            solids.Box(m, new Vector3(face + 0.08f, 0f, z.z), new Vector3(0.2f, 3.8f, 3.2f), q, MapPalette.DockDoor, MapPalette.DockDoor);
            // Rubber bumpers either side of the door and a lamp over it.
            foreach (float side in new[] { -1.9f, 1.9f })
                solids.Box(m, new Vector3(face + 0.15f, 0.9f, z.z + side), new Vector3(0.3f, 0.5f, 0.35f), q, MapPalette.OilStain, MapPalette.OilStain);
            solids.Box(m, new Vector3(face + 0.3f, 4.3f, z.z), new Vector3(0.6f, 0.25f, 0.6f), q, MapPalette.Metal, MapPalette.Metal);
        }

        // The office beside the gate, a band of windows all round under the company's fascia.
        var office = YardLayout.Office(c);
        solids.Box(m, new Vector3(office.X, 0f, office.Z), new Vector3(office.Width, 4.5f, office.Length), q, MapPalette.Wall, MapPalette.Roof);
        FacadeBuilder.WindowBand(m, new Vector3(office.X, 0f, office.Z), new Vector2(office.Width, office.Length), q, 1.1f, 1.3f, 1.8f, MapPalette.Glass);
        solids.Box(m, new Vector3(office.X, 3.2f, office.Z), new Vector3(office.Width + 0.2f, 0.8f, office.Length + 0.2f), q, brand, brand);
        var post = YardLayout.SignPost;
        solids.Box(m, new Vector3(post.X, 0f, post.Z), new Vector3(post.Width, 6f, post.Length), q, MapPalette.Metal, MapPalette.Metal);

        // The shed in the back corner, its dark opening towards the yard.
        var shed = YardLayout.Shed(c);
        var shedBase = new Vector3(shed.X, 0f, shed.Z);
        solids.Box(m, shedBase, new Vector3(shed.Width, YardLayout.ShedHeight, shed.Length), q, MapPalette.Metal * 0.9f, brand * 0.7f);
        float front = shed.Z - shed.Length / 2f - 0.02f;
        m.Quad(new Vector3(shed.X + shed.Width / 2f - 0.4f, 0f, front), new Vector3(shed.X + shed.Width / 2f - 0.4f, YardLayout.ShedHeight - 0.6f, front),
            new Vector3(shed.X - shed.Width / 2f + 0.4f, YardLayout.ShedHeight - 0.6f, front), new Vector3(shed.X - shed.Width / 2f + 0.4f, 0f, front), MapPalette.DockDoor * 0.55f);

        // Stacks of goods on pallets along the right fence.
        int n = 0;
        foreach (var s in YardLayout.GoodsStacks(c))
        {
            solids.Add(new Vector3(s.X, 0f, s.Z), new Vector3(s.Width, StackHeight(n), s.Length), q);
            Stack(m, new Vector3(s.X, 0f, s.Z), s.Width, StackHeight(n) / PalletLayer, (n++ & 1) == 0);
        }
    }

    private const float PalletLayer = 1.3f;

    private static float StackHeight(int k) => PalletLayer * (2 + k % 2);

    /// <summary>Pallets of goods, <paramref name="layers"/> high, on <paramref name="foot"/>: wrapped in film or boxed.</summary>
    private static void Stack(MeshBuilder m, Vector3 foot, float size, float layers, bool wrapped)
    {
        var q = Quaternion.Identity;
        for (int k = 0; k < (int)layers; k++)
        {
            var at = foot + new Vector3(0f, k * PalletLayer, 0f);
            m.Box(at, new Vector3(size, 0.15f, size), q, MapPalette.Pallet, MapPalette.Pallet);
            var load = wrapped ? MapPalette.Vary(MapPalette.Wall, at.X + k, at.Z, 0.08f) * 0.9f : MapPalette.Vary(MapPalette.Cardboard, at.X + k, at.Z, 0.1f);
            m.Box(at + new Vector3(0f, 0.15f, 0f), new Vector3(size - 0.1f, PalletLayer - 0.18f, size - 0.1f), q, load, load * 1.05f);
        }
    }

    /// <summary>The foot of the company's sign panel on its post, in yard coordinates, and the panel's size.</summary>
    private static readonly Vector3 SignAt = new(-YardLayout.GateHalfWidth - 3f, 6f, 1.2f);
    private static readonly Vector3 SignSize = new(4.5f, 2.2f, 0.4f);

    /// <summary>The company's sign on its post by the gate.</summary>
    private static Mesh Sign(Color brand, MapSolids solids)
    {
        var m = new MeshBuilder();
        var at = SignAt;
        solids.ClosedBox(m, at, SignSize, Quaternion.Identity, brand, brand, brand);
        solids.ClosedBox(m, at + new Vector3(0f, 0.3f, 0f), new Vector3(4.52f, 0.35f, 0.42f), Quaternion.Identity, MapPalette.Wall, MapPalette.Wall, MapPalette.Wall);
        return m.ToMesh("Company sign");
    }
}
