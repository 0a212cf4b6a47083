namespace Game.Freight;

/// <summary>Where a freight job stands. Saved as its number; the last three are finished states.</summary>
public enum FreteJobState
{
    /// <summary>Accepted, the cargo not yet picked up.</summary>
    Iniciando = 0,

    /// <summary>Driving to the destination.</summary>
    Transportando = 1,

    /// <summary>In the destination's zone, parking at the import zone.</summary>
    Entregando = 2,
    Completado = 3,
    Cancelado = 4,

    /// <summary>Counts as finished; nothing sets it yet.</summary>
    Falhado = 5,
}
