using Engine.Assets;
using Engine.Rendering;

namespace Game.Core;

/// <summary>
/// The shared resources every vehicle may fall back on, loaded from the resource "GameResources" on first use and
/// kept while the run keeps it; none when no such resource exists.
/// </summary>
public sealed class GameResources : DataAsset
{
    public const string ResourceName = "GameResources";

    public TruckResources trucks = new();

    /// <summary>The materials a wheel paint module copies when it has no reference of its own: rim primary, rim secondary, nut cover.</summary>
    public Material? primWheelDefaultMaterials;

    public Material? secWheelDefaultMaterials;

    public Material? capaWheelDefaultMaterials;

    public static GameResources? Instance => Resources.Load<GameResources>(ResourceName);
}
