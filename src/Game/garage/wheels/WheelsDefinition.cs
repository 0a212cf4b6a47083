using Engine.Assets;

namespace Game.Garage;

/// <summary>The rims, tyres and nut covers one axle group of a vehicle chooses from, with their workshop prices.</summary>
public sealed class WheelsDefinition : DataAsset
{
    public List<WheelDefinitionItem> wheels = new();
    public List<TireItem> tires = new();
    public List<CapaDePorcaItem> capas = new();
}

/// <summary>One rim: its template (which carries a <see cref="WheelInstance"/>) and price.</summary>
public sealed class WheelDefinitionItem
{
    public string wheelName = "";
    public Template? wheelPrefab;
    public int price;
}

/// <summary>One tyre: its template and price.</summary>
public sealed class TireItem
{
    public string tireName = "";
    public Template? tirePrefab;
    public int price;
}

/// <summary>One nut cover: its template and price.</summary>
public sealed class CapaDePorcaItem
{
    public string capaName = "";
    public Template? prefab;
    public int price;
}
