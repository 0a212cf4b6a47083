namespace Game.Freight;

public sealed partial class Carga
{
    /// <summary>Which cargo model shows (1 + its index, 0 for none) and the cargo's mass in kg.</summary>
    public struct CargaSyncData
    {
        public byte cargaIndex;
        public int cargaMass;
    }
}
