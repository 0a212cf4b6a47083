using Engine.Assets;

namespace Game.Core;

/// <summary>
/// The shared resources every vehicle may fall back on, loaded from the resource "GameResources" on first use and
/// kept while the run keeps it; none when no such resource exists.
/// </summary>
public sealed class GameResources : DataAsset
{
    public const string ResourceName = "GameResources";

    public TruckResources trucks = new();

    public static GameResources? Instance => Resources.Load<GameResources>(ResourceName);
}
