using System.Text.Json.Serialization;
using Engine.Assets;
using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>One trailer model of the trailer catalogue. Read-only at run time.</summary>
public sealed class ReboqueDataSO : DataAsset
{
    public string previewName = "";
    public string reboqueSOKey = "";

    /// <summary>The name of the template instantiated for this trailer.</summary>
    public string prefab = "";

    [JsonConverter(typeof(DataAssetNameConverter<CargoCategorySO>))]
    public CargoCategorySO? cargoCategorySO;
    public int price;
}
