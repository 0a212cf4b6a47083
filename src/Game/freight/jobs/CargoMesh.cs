using Engine.Objects;

namespace Game.Freight;

/// <summary>One prepared cargo model of a vehicle and the cargo types of the freight catalogue it shows.</summary>
public sealed class CargoMesh
{
    public List<LogisticsCarga> cargasAceitas = new();
    public GameObject? objectVisual;
}
