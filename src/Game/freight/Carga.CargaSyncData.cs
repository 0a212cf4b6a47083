namespace Game.Freight;

/// <summary>The networked cargo of a truck or trailer.</summary>
public partial class Carga
{
    /// <summary>Which cargo is loaded and its mass.</summary>
    public struct CargaSyncData
    {
        public byte cargaIndex;
        public int cargaMass;
    }
}
