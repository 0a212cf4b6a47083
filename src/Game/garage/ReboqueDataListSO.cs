using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Logging;
using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>The trailer catalogue in display order, served by <see cref="GameScriptablesObjects"/>.</summary>
public sealed class ReboqueDataListSO : DataAsset
{
    /// <summary>The catalogue's asset under the assets folder.</summary>
    public const string ResourceName = "catalogues/ReboqueDataListSO";

    public List<ReboqueDataSO> reboques = new();

    /// <summary>The category the developer check <see cref="RestReboqueCargo"/> draws a trailer for.</summary>
    [JsonConverter(typeof(DataAssetNameConverter<CargoCategorySO>))]
    public CargoCategorySO? testCargo;

    /// <summary>The trailer catalogue, or null when the data-asset list has none.</summary>
    public static ReboqueDataListSO? GetDataList() => GameScriptablesObjects.GetScriptable<ReboqueDataListSO>();

    /// <summary>The first trailer whose key equals <paramref name="key"/> exactly, or null.</summary>
    public ReboqueDataSO? GetReboque(string? key)
    {
        foreach (var reboque in reboques)
            if (reboque.reboqueSOKey == key) return reboque;
        return null;
    }

    public ReboqueDataSO GetReboque(int index) => reboques[index];

    /// <summary>The first trailer, in catalogue order, that carries this very category; null when none does.</summary>
    public ReboqueDataSO? GetAnyReboqueByCargo(CargoCategorySO? cargoCategorySO)
    {
        if (cargoCategorySO is null) return null;
        foreach (var reboque in reboques)
            if (ReferenceEquals(reboque.cargoCategorySO, cargoCategorySO)) return reboque;
        return null;
    }

    /// <summary>One trailer picked at random among those that carry this category; null when none does.</summary>
    public ReboqueDataSO? GetAnyReboque(CargoCategorySO? cargoCategorySO)
    {
        if (cargoCategorySO is null || reboques.Count == 0) return null;
        var matching = reboques.Where(r => ReferenceEquals(r.cargoCategorySO, cargoCategorySO)).ToList();
        return matching.Count == 0 ? null : matching[Random.Shared.Next(matching.Count)];
    }

    /// <summary>Developer check: logs the name of a trailer drawn for <see cref="testCargo"/> (none when no trailer carries it).</summary>
    public void RestReboqueCargo() => Debug.Log(GetAnyReboque(testCargo)?.Name ?? "null");
}
