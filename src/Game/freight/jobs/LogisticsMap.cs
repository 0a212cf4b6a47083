using Engine.Assets;

namespace Game.Freight;

/// <summary>A map scene that freight routes run on.</summary>
public sealed class LogisticsMap : DataAsset
{
    public string sceneName = "";
}
