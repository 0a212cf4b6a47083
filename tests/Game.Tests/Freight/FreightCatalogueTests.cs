/*
 * Checks the shipped freight catalogue for internal consistency and against the data it refers to:
 * the map's yards and zones, the trailer and truck lists, the translations and the GPS road graph.
 * Each test starts a fresh game world on a temporary data folder and reads the catalogue through
 * LogisticsData.Instance. Most checks go over the whole list, so a failure usually means that a
 * content entry, not code, needs changing. Companies, cities and cargo categories are compared by
 * reference, which relies on the catalogues and the map sharing the same loaded assets.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Logging;
using Engine.App;
using Game.Core;
using Kits.LocalizationTable;
using Game.Freight;
using Game.Garage;

namespace Game.Tests.Freight;

/// <summary>The shipped freight catalogue against the shipped map and the trailer and truck catalogues.</summary>
public sealed class FreightCatalogueTests : IDisposable
{
    /// <summary>The stored route lengths are rounded to 0.1 km.</summary>
    private const float DistanceTolerance = 0.051f;

    private readonly TempFolder data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is already listening when
    /// the world is created and sees errors logged during its start-up.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly GameTestWorld game;

    public FreightCatalogueTests() => game = new GameTestWorld(dataPath: data.Path);

    public void Dispose()
    {
        // The world goes first, while the log capture and the data folder it was given still
        // exist.
        game.Dispose();
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void TheCatalogueLoadsWhole()
    {
        var catalogue = LogisticsData.Instance;

        Assert.NotNull(catalogue);
        // Reading the instance twice must give the same object, so the definitions can be compared
        // by reference.
        Assert.Same(catalogue, LogisticsData.Instance);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotEmpty(catalogue.FreteList);
        // Keys must be unique by ordinal comparison, since GetFrete finds a definition by its key
        // alone.
        Assert.Equal(catalogue.FreteList.Count, catalogue.FreteList.Select(f => f.freteKey).Distinct(StringComparer.Ordinal).Count());
        Assert.All(catalogue.FreteList, f =>
        {
            Assert.False(string.IsNullOrEmpty(f.freteKey));
            Assert.Equal(f.freteKey, f.Name);
            Assert.Equal("map", f.GetSceneName());
            Assert.NotNull(f.startEmpresa);
            Assert.NotNull(f.endEmpresa);
            Assert.NotSame(f.startEmpresa, f.endEmpresa);
            Assert.NotNull(f.startCity);
            Assert.NotNull(f.endCity);
            Assert.NotNull(f.Carga);
            Assert.NotEmpty(f.Carga!.cargaDisplayName);
            Assert.NotEmpty(f.Carga.modelKey);
            Assert.True(f.distanceKm > 0f, f.freteKey);
            // Each kind of job offered needs masses of that kind.
            Assert.Equal(f.carretasAceitas.Count > 0, f.carretasPesos.Count > 0);
            Assert.Equal(f.carroceriasAceitas.Count > 0, f.carroceriaPesos.Count > 0);
            // Every mass offered, for truck bodies and trailers alike, lies between 1000 and 40000
            // inclusive.
            Assert.All(f.GetAllWeights(), m => Assert.InRange(m, 1000, 40000));
        });
        Assert.Same(LogisticsData.GetFrete(catalogue.FreteList[0].freteKey), catalogue.FreteList[0]);
    }

    [Fact]
    public void EveryCargoNameReadsInEachLanguageAndKeepsItsPortugueseName()
    {
        // The table is read explicitly here, before the first language is chosen.
        LocalizationReader.Read(Path.Combine(Application.AssetsPath, Localization.TableFile));
        var cargos = LogisticsData.Instance!.FreteList.Select(f => f.Carga!).Distinct().ToList();

        Assert.All(cargos, carga =>
        {
            Localization.SetLanguage("Português");
            Assert.Equal(carga.cargaDisplayName, carga.LocalizedName);
            Localization.SetLanguage("Inglês");
            // English must differ from the Portuguese name, which catches a missing translation
            // that falls back to it. Spanish only has to be non-blank, so a name spelled the same
            // in both languages passes.
            Assert.NotEqual(carga.cargaDisplayName, carga.LocalizedName);
            Localization.SetLanguage("Espanhol");
            Assert.False(string.IsNullOrWhiteSpace(carga.LocalizedName), carga.cargaKey);
        });
        // The language is set through a static call, so Portuguese is put back for whatever runs
        // next.
        Localization.SetLanguage("Português");
    }

    [Fact]
    public void EveryMapCompanyTradesSomethingACatalogueTrailerCarries()
    {
        var map = MapLoader.Load().Map!;
        var trailers = ReboqueDataListSO.GetDataList()!;
        var fretes = LogisticsData.Instance!.FreteList;

        foreach (var yard in map.Yards)
        {
            var empresa = yard.Company.empresa;
            Assert.NotNull(empresa);
            // Keeps the definitions with at least one accepted trailer category that some
            // catalogue trailer can carry; jobs for truck bodies only do not count here.
            var carried = fretes.Where(f => f.carretasAceitas.Any(c => trailers.GetAnyReboqueByCargo(c) is not null)).ToList();
            // Every company needs a carried definition that starts at it and another that ends at
            // it, so neither its exports nor its imports are empty.
            Assert.True(carried.Any(f => ReferenceEquals(f.startEmpresa, empresa)), $"{yard.Company.id} exports nothing a trailer carries");
            Assert.True(carried.Any(f => ReferenceEquals(f.endEmpresa, empresa)), $"{yard.Company.id} imports nothing a trailer carries");
            // A company's definitions start and end in the city the map puts it in.
            var city = map.City(yard.Company.city).asset;
            Assert.All(fretes.Where(f => ReferenceEquals(f.startEmpresa, empresa)), f => Assert.Same(city, f.startCity));
            Assert.All(fretes.Where(f => ReferenceEquals(f.endEmpresa, empresa)), f => Assert.Same(city, f.endCity));
        }
        // The reverse direction: no definition may name a company that has no yard on the map.
        var mapped = map.Yards.Select(y => y.Company.empresa).ToHashSet();
        Assert.All(fretes, f => Assert.Contains(f.startEmpresa, mapped));
        Assert.All(fretes, f => Assert.Contains(f.endEmpresa, mapped));
    }

    [Fact]
    public void EveryCategoryOfferedHasAVehicleThatCarriesIt()
    {
        var trailers = ReboqueDataListSO.GetDataList()!;
        var trucks = VehicleDataListSO.GetDataList()!;

        foreach (var f in LogisticsData.Instance!.FreteList)
        {
            Assert.All(f.carretasAceitas, c => Assert.NotNull(trailers.GetAnyReboqueByCargo(c)));
            // A truck body category needs a vehicle holding that very category object, not just
            // one with an equal key.
            Assert.All(f.carroceriasAceitas, c => Assert.Contains(trucks.vehicles, v => ReferenceEquals(v.cargoCategorySO, c)));
        }
    }

    [Fact]
    public void EveryCargoTheMapsZonesListIsACatalogueCargo()
    {
        var map = MapLoader.Load().Map!;
        var cargas = LogisticsData.Instance!.FreteList.Select(f => f.Carga!.cargaKey).ToHashSet(StringComparer.Ordinal);

        // Export and import zones are flattened into one set of cargo keys, which must all occur
        // in the catalogue.
        var listed = map.Data.companies.SelectMany(c => c.exportZones.Concat(c.importZones)).SelectMany(z => z.cargas).Distinct().ToList();

        Assert.NotEmpty(listed);
        Assert.All(listed, key => Assert.Contains(key, cargas));
    }

    [Fact]
    public void EveryDistanceIsTheGpsRouteBetweenTheTwoGates()
    {
        var map = MapLoader.Load().Map!;
        var gps = MapGraphBuilder.BuildGps(map, null);
        // Yards are looked up by company asset, so a company may own only one yard; a second would
        // make ToDictionary throw.
        var yards = map.Yards.ToDictionary(y => y.Company.empresa!);

        // Mismatches are collected rather than asserted one at a time, so a single run prints each
        // wrong key with the distance to store.
        var wrong = new List<string>();
        foreach (var f in LogisticsData.Instance!.FreteList)
        {
            var route = MapContentCheck.Route(gps, MapContentCheck.GatePosition(yards[f.startEmpresa!]), MapContentCheck.GatePosition(yards[f.endEmpresa!]));
            Assert.NotNull(route);
            // A route of 61.34 km stored as 61.3 is off by 0.04 and passes; one of 61.36 km is off
            // by 0.06 and is reported with 61.4.
            float km = MapContentCheck.RouteKilometres(route);
            if (MathF.Abs(km - f.distanceKm) > DistanceTolerance)
                wrong.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}", f.freteKey, km));
        }

        Assert.True(wrong.Count == 0, "stored distances differ from the GPS routes (key, route km):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void CargosAreSharedAssets()
    {
        var graos = LogisticsData.Instance!.FreteList.Where(f => f.Carga!.cargaKey == "graos").Select(f => f.Carga).Distinct().ToList();

        Assert.Single(graos);
        // The cargo reached through the definitions must be the same object that loading it by
        // path returns.
        Assert.Same(graos[0], Resources.Load<LogisticsCarga>("catalogues/cargas/Graos"));
    }
}
