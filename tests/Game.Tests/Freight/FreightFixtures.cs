using Engine.Assets;
using Game.Core;
using Game.Freight;
using Game.Garage;

namespace Game.Tests.Freight;

/// <summary>Small freight catalogues for tests, served in place of the shipped one beside the shipped vehicle catalogues.</summary>
internal static class FreightFixtures
{
    public static CargoCategorySO Category(string name) => Resources.Load<CargoCategorySO>("catalogues/cargo/" + name)!;

    public static LogisticsEmpresa Empresa(string name) => Resources.Load<LogisticsEmpresa>("catalogues/empresas/" + name)!;

    public static LogisticsCity City(string name) => Resources.Load<LogisticsCity>("catalogues/cities/" + name)!;

    /// <summary>Serves a catalogue of <paramref name="fretes"/> (or none at all when null) from now on.</summary>
    public static LogisticsData? UseCatalogue(params LogisticsFrete[]? fretes)
    {
        var data = fretes is null ? null : new LogisticsData { FreteList = fretes.ToList() };
        Resources.RegisterAsset(GameScriptablesObjects.ResourceName, () =>
        {
            var scriptables = new GameScriptablesObjects();
            scriptables.scriptableObjects.Add(Resources.Load<VehicleDataListSO>(VehicleDataListSO.ResourceName)!);
            scriptables.scriptableObjects.Add(Resources.Load<ReboqueDataListSO>(ReboqueDataListSO.ResourceName)!);
            if (data is not null) scriptables.scriptableObjects.Add(data);
            return scriptables;
        });
        LogisticsData.ResetForTests();
        return data;
    }

    /// <summary>A definition from Terminal Valongo (Santos) to Transpaulista (São Paulo) of <paramref name="km"/> km.</summary>
    public static LogisticsFrete Frete(string key, float km = 100f, int ganhoBase = 100, string[]? carretas = null, int[]? carretaPesos = null,
        string[]? carrocerias = null, int[]? carroceriaPesos = null, bool available = true, string start = "TerminalValongo")
    {
        var frete = new LogisticsFrete
        {
            freteKey = key,
            Name = key,
            map = new LogisticsMap { sceneName = "map" },
            startEmpresa = Empresa(start),
            startCity = City("Santos"),
            endEmpresa = Empresa("TranspaulistaLogistica"),
            endCity = City("SaoPaulo"),
            Carga = new LogisticsCarga { cargaDisplayName = "Contêiner 40 pés", cargaKey = "conteineres", modelKey = "conteiner" },
            distanceKm = km,
            GanhoBase = ganhoBase,
            avaliableOnList = available,
        };
        frete.carretasAceitas.AddRange((carretas ?? []).Select(Category));
        frete.carretasPesos.AddRange(carretaPesos ?? (carretas is null ? [] : [20000]));
        frete.carroceriasAceitas.AddRange((carrocerias ?? []).Select(Category));
        frete.carroceriaPesos.AddRange(carroceriaPesos ?? (carrocerias is null ? [] : [5000]));
        return frete;
    }

    /// <summary>The job manager as a plain registered component (what the start-up hook does, without the rest of start-up).</summary>
    public static LogisticJobManager Manager()
    {
        var manager = new Engine.Objects.GameObject("LogisticJobManager").AddComponent<LogisticJobManager>();
        manager.OnInitGame();
        return manager;
    }

    public static LogisticJobList JobList() => new Engine.Objects.GameObject("LogisticJobList").AddComponent<LogisticJobList>();
}
