using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// Turns the map's company sites into working companies: the gate zone answers the truck, the bays become parking
/// zones with the catalogue's cargos they take, and the registry on the companies' root enters them all.
/// </summary>
public static class EmpresaSceneSetup
{
    public static EmpresasManager Attach(Transform companiesRoot)
    {
        var cargas = Cargas();
        foreach (var site in companiesRoot.GetComponentsInChildren<MapCompanySite>(includeInactive: true)) Attach(site, cargas);
        return companiesRoot.GameObject.AddComponent<EmpresasManager>();
    }

    public static Empresa Attach(MapCompanySite site, IReadOnlyDictionary<string, LogisticsCarga> cargas)
    {
        if (site.gateZone is { } gate)
        {
            var trigger = gate.GameObject.AddComponent<EmpresaTrigger>();
            trigger.interactable = true;
            trigger.vehicleEngineOff = gate.vehicleEngineOff;
        }
        var empresa = site.GameObject.AddComponent<Empresa>();
        empresa.empresaSO = site.empresa;
        foreach (var spot in site.exportZones) empresa.ExportParkingZones.Add(Bay(spot, cargas));
        foreach (var spot in site.importZones) empresa.ImportParkingZones.Add(Bay(spot, cargas));
        empresa.fallbackExportZone = site.fallbackExportZone is { } fe ? Zone(fe) : null;
        empresa.fallbackImportZone = site.fallbackImportZone is { } fi ? Zone(fi) : null;
        return empresa;
    }

    /// <summary>The catalogue's cargos by the key the map's bays list them under.</summary>
    public static Dictionary<string, LogisticsCarga> Cargas()
    {
        var byKey = new Dictionary<string, LogisticsCarga>(StringComparer.Ordinal);
        foreach (var frete in LogisticsData.Instance?.FreteList ?? new List<LogisticsFrete>())
            if (frete.Carga is { } carga && !string.IsNullOrEmpty(carga.cargaKey)) byKey.TryAdd(carga.cargaKey, carga);
        return byKey;
    }

    private static EmpresaParkingZone Bay(MapParkingSpot spot, IReadOnlyDictionary<string, LogisticsCarga> cargas)
    {
        var bay = new EmpresaParkingZone { parkingZone = Zone(spot) };
        foreach (var key in spot.cargas)
            if (cargas.TryGetValue(key, out var carga)) bay.cargasAceitas.Add(carga);
        return bay;
    }

    private static ParkingZone Zone(MapParkingSpot spot)
    {
        var zone = spot.GetComponent<ParkingZone>() ?? spot.GameObject.AddComponent<ParkingZone>();
        zone.visualZona = spot.visualZona;
        zone.spawnReboque = spot.spawnReboque;
        zone.spawnTruck = spot.spawnTruck;
        return zone;
    }
}
