using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Garage;

namespace Game.Freight;

/// <summary>
/// The gameplay scene's offer source, a registered service: picks freight definitions for a company and a vehicle
/// (shuffled, at most the number asked for) and has <see cref="LogisticJobManager"/> turn them into offers.
/// </summary>
public sealed class LogisticJobList : Component
{
    /// <summary>The most offers a company's list shows.</summary>
    public const int MaxOffersPerCompany = 10;

    public List<LogisticsFrete> allScriptablesFretes => LogisticsData.Instance?.FreteList ?? new List<LogisticsFrete>();

    protected override void Awake() => ServiceLocator.Register(this);

    /// <summary>Definitions for trailer jobs from <paramref name="StartEmpresa"/> that <paramref name="carreta"/> can carry (any trailer category when null).</summary>
    public List<LogisticsFrete> ProcurarScriptablesFretesCarreta(LogisticsEmpresa? StartEmpresa, CargoCategorySO? carreta, int quantidade) =>
        Procurar(StartEmpresa, carreta, quantidade, f => f.carretasAceitas);

    /// <summary>Definitions for body jobs from <paramref name="StartEmpresa"/> that <paramref name="carroceria"/> can carry (any body category when null).</summary>
    public List<LogisticsFrete> ProcurarScriptablesFretesCarroceria(LogisticsEmpresa? StartEmpresa, CargoCategorySO? carroceria, int quantidade) =>
        Procurar(StartEmpresa, carroceria, quantidade, f => f.carroceriasAceitas);

    /// <summary>The given definitions that match every given filter (a null filter is skipped), in input order.</summary>
    public List<LogisticsFrete> FiltrarFretes(IEnumerable<LogisticsFrete> fretes, LogisticsEmpresa? StartEmpresa, CargoCategorySO? carroceria, CargoCategorySO? carreta) =>
        fretes.Where(f => (StartEmpresa is null || ReferenceEquals(f.startEmpresa, StartEmpresa))
                          && (carroceria is null || f.carroceriasAceitas.Contains(carroceria))
                          && (carreta is null || f.carretasAceitas.Contains(carreta)))
            .ToList();

    /// <summary>Offers for the player's own trailer: only freight its catalogue category can carry; none for a trailer the catalogue does not know.</summary>
    public List<FreteJobData> GerarFretesCarretaJogador(ReboqueItemInventory reboque, LogisticsEmpresa? empresa, int quantidade)
    {
        ArgumentNullException.ThrowIfNull(reboque);
        var category = ReboqueDataListSO.GetDataList()?.GetReboque(reboque.scriptableObjectKey)?.cargoCategorySO;
        if (category is null)
        {
            Debug.LogWarning($"Trailer '{reboque.scriptableObjectKey}' is not in the trailer catalogue; no offers for it");
            return new List<FreteJobData>();
        }
        var fretes = ProcurarScriptablesFretesCarreta(empresa, category, quantidade);
        return ServiceLocator.Get<LogisticJobManager>().GenerateJobDataCarreta(fretes, reboque);
    }

    /// <summary>Trailer offers with lent company trailers.</summary>
    public List<FreteJobData> GerarFretesCarretas(LogisticsEmpresa? empresa, int quantidade)
    {
        var fretes = ProcurarScriptablesFretesCarreta(empresa, null, quantidade);
        return ServiceLocator.Get<LogisticJobManager>().GenerateJobDataCarreta(fretes, null);
    }

    /// <summary>Body offers for a rigid truck whose body carries <paramref name="carroceria"/>.</summary>
    public List<FreteJobData> GerarFretesCarroceria(CargoCategorySO? carroceria, LogisticsEmpresa? empresa, int quantidade)
    {
        var fretes = ProcurarScriptablesFretesCarroceria(empresa, carroceria, quantidade);
        return ServiceLocator.Get<LogisticJobManager>().GenerateJobDataCarroceria(fretes);
    }

    private List<LogisticsFrete> Procurar(LogisticsEmpresa? empresa, CargoCategorySO? category, int quantidade, Func<LogisticsFrete, List<CargoCategorySO>> accepted)
    {
        IEnumerable<LogisticsFrete> fretes = allScriptablesFretes;
        if (empresa is not null) fretes = fretes.Where(f => ReferenceEquals(f.startEmpresa, empresa));
        fretes = category is not null ? fretes.Where(f => accepted(f).Contains(category)) : fretes.Where(f => accepted(f).Count > 0);
        var eligible = fretes.Where(f => f.avaliableOnList).ToList();
        // A random key each, sorted: a shuffle.
        var keyed = eligible.Select(f => (key: LogisticsRandom.Value, frete: f)).ToList();
        return keyed.OrderBy(k => k.key).Take(Math.Max(0, Math.Min(quantidade, keyed.Count))).Select(k => k.frete).ToList();
    }
}
