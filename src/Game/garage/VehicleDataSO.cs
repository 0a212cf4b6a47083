using System.Text.Json.Serialization;
using Engine.Assets;
using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>One truck model of the truck catalogue. Read-only at run time.</summary>
public sealed class VehicleDataSO : DataAsset
{
    public string previewName = "";
    public string vehicleSOKey = "";
    public TractionAxleType tractionAxleType;
    public VehicleType vehicleType;
    public List<VehicleInfoSpec> vehicleInfoSpecs = new();

    /// <summary>The name of the template instantiated for this truck.</summary>
    public string prefab = "";

    /// <summary>The category a rigid truck's own body carries.</summary>
    [JsonConverter(typeof(DataAssetNameConverter<CargoCategorySO>))]
    public CargoCategorySO? cargoCategorySO;
    public int price;

    /// <summary>The soft-currency price; the stores use it when <see cref="price"/> is 0.</summary>
    public int priceMarvaxs = 100;

    /// <summary>May be rented for the running game by watching a rewarded advert.</summary>
    public bool canAlugarByAD;

    /// <summary>The label of <see cref="tractionAxleType"/> ("6x4", "FWD"...); empty for an unknown value.</summary>
    public string GetTractionDisplayName() => tractionAxleType switch
    {
        TractionAxleType.RWD_4x2 => "4x2",
        TractionAxleType.RWD_6x2 => "6x2",
        TractionAxleType.RWD_6x4 => "6x4",
        TractionAxleType.RWD_8x2 => "8x2",
        TractionAxleType.RWD_8x4 => "8x4",
        TractionAxleType.AWD_4x4 => "4x4",
        TractionAxleType.AWD_6x6 => "6x6",
        TractionAxleType.FWD => "FWD",
        TractionAxleType.AWD => "AWD",
        TractionAxleType.RWD => "RWD",
        _ => "",
    };

    /// <summary>One row of the truck's details panel, matched by <see cref="key"/>.</summary>
    public sealed class VehicleInfoSpec
    {
        public string key = "";
        public string value = "";
    }
}
