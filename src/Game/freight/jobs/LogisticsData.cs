using Engine.Assets;
using Game.Core;

namespace Game.Freight;

/// <summary>
/// The freight catalogue: every freight definition in editor order. Found once in the shared data-asset list and
/// cached; the lookups answer null while no catalogue is loaded.
/// </summary>
public sealed class LogisticsData : DataAsset
{
    /// <summary>The catalogue's asset under the assets folder.</summary>
    public const string ResourceName = "catalogues/LogisticsData";

    private static LogisticsData? cached;

    public int KmPointBase;
    public List<LogisticsFrete> FreteList = new();

    /// <summary>The cached catalogue, else the first one of the shared data-asset list (then cached); null when there is none.</summary>
    public static LogisticsData? Instance
    {
        get
        {
            if (cached is { Destroyed: false }) return cached;
            cached = GameScriptablesObjects.GetScriptable<LogisticsData>();
            cached?.Prepare();
            return cached;
        }
    }

    /// <summary>The first definition whose key equals <paramref name="freteID"/> exactly; null for none, or without a catalogue.</summary>
    public static LogisticsFrete? GetFrete(string? freteID)
    {
        var data = Instance;
        if (data is null || string.IsNullOrEmpty(freteID)) return null;
        foreach (var frete in data.FreteList)
            if (string.Equals(frete.freteKey, freteID, StringComparison.Ordinal)) return frete;
        return null;
    }

    /// <summary>A new list of the definitions that start at <paramref name="empresa"/>, in catalogue order; null without a catalogue.</summary>
    public static List<LogisticsFrete>? GetFretesEmpresa(LogisticsEmpresa? empresa) =>
        Instance?.FreteList.Where(f => ReferenceEquals(f.startEmpresa, empresa)).ToList();

    /// <summary>
    /// Drops empty entries a hand-edited file may hold, and names each definition by its key: definitions are
    /// written inside the catalogue, not as files of their own.
    /// </summary>
    private void Prepare()
    {
        FreteList = (FreteList ?? new()).Where(f => f is not null).ToList();
        foreach (var frete in FreteList)
        {
            frete.freteKey ??= "";
            frete.carroceriasAceitas ??= new();
            frete.carroceriaPesos ??= new();
            frete.carretasAceitas ??= new();
            frete.carretasPesos ??= new();
            if (string.IsNullOrEmpty(frete.Name)) frete.Name = frete.freteKey;
        }
    }

    /// <summary>Forgets the cached catalogue; for tests that start a fresh world.</summary>
    internal static void ResetForTests() => cached = null;
}
