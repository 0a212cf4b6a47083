namespace Game.Freight;

/// <summary>A company's parking bay and the cargos loaded or unloaded there.</summary>
public sealed class EmpresaParkingZone
{
    public ParkingZone? parkingZone;
    public List<LogisticsCarga> cargasAceitas = new();
}
