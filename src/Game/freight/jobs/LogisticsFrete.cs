using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Logging;
using Game.Core;

namespace Game.Freight;

/// <summary>
/// One freight definition of the catalogue: from which company in which city to which, with which cargo, over how
/// many km, for which body or trailer categories and with which possible masses. Read-only at run time.
/// </summary>
public sealed class LogisticsFrete : DataAsset
{
    public string freteKey = "";

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsMap>))]
    public LogisticsMap? map;

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsEmpresa>))]
    public LogisticsEmpresa? startEmpresa;

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsCity>))]
    public LogisticsCity? startCity;

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsEmpresa>))]
    public LogisticsEmpresa? endEmpresa;

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsCity>))]
    public LogisticsCity? endCity;

    [JsonConverter(typeof(DataAssetNameConverter<LogisticsCarga>))]
    public LogisticsCarga? Carga;

    /// <summary>The route's length in the game's km (the GPS route between the two gates, 15 map metres per world metre).</summary>
    public float distanceKm;
    public int GanhoBase = 100;
    public int MaxGain = 5000;

    /// <summary>Pay per km of jobs saved without a pay of their own.</summary>
    public int MoneyPerKm = 22;
    public float XpFactor = 1.5f;

    [JsonConverter(typeof(DataAssetListConverter<CargoCategorySO>))]
    public List<CargoCategorySO> carroceriasAceitas = new();

    /// <summary>Possible masses in kg of a body job.</summary>
    public List<int> carroceriaPesos = new();

    [JsonConverter(typeof(DataAssetListConverter<CargoCategorySO>))]
    public List<CargoCategorySO> carretasAceitas = new();

    /// <summary>Possible masses in kg of a trailer job.</summary>
    public List<int> carretasPesos = new();

    public bool avaliableOnList = true;

    /// <summary>The pay for a cargo of <paramref name="Mass"/> kg: mass / 10000 × km × base, rounded half to even.</summary>
    public int GetGainPerMass(int Mass)
    {
        float q = Mass / 10000f;
        float r = distanceKm * GanhoBase;
        return JobMoney.Round(q * r);
    }

    /// <summary>The category is accepted for bodies or for trailers (compared by identity).</summary>
    public bool CanLoad(CargoCategorySO? cargoCategorySO) =>
        cargoCategorySO is not null && (carroceriasAceitas.Contains(cargoCategorySO) || carretasAceitas.Contains(cargoCategorySO));

    /// <summary>One accepted trailer category at random; null when none is accepted.</summary>
    public CargoCategorySO? GetAnyCarretaCargo() =>
        carretasAceitas.Count == 0 ? null : carretasAceitas[LogisticsRandom.Range(0, carretasAceitas.Count)];

    public List<int> GetAllWeights() => [.. carroceriaPesos, .. carretasPesos];

    public string GetSceneName()
    {
        if (map is null)
        {
            Debug.LogError("MAPA ref nulo! " + Name);
            return "";
        }
        if (string.IsNullOrEmpty(map.sceneName)) Debug.LogError("MAPA string vazio! " + Name);
        return map.sceneName;
    }

    /// <summary>The label "[cargo] start city - end city".</summary>
    public string GetScriptableName() =>
        "[" + (Carga?.cargaDisplayName ?? "") + "] " + (startCity?.city ?? "") + " - " + (endCity?.city ?? "");
}
