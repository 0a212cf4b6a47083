using Engine.Objects;

namespace Game.Garage;

/// <summary>One option of a part module: its scene object on the vehicle and its workshop price.</summary>
public sealed class PartItem
{
    public string partName = "";
    public GameObject? partPrefab;
    public int price;
}
