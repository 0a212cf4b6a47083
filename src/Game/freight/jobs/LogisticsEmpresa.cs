using Engine.Assets;

namespace Game.Freight;

/// <summary>A company of the freight catalogue: the name its scene object is registered under and the screens print.</summary>
public sealed class LogisticsEmpresa : DataAsset
{
    public string empresaName = "";
}
