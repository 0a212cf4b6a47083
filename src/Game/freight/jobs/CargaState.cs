namespace Game.Freight;

/// <summary>The cargo state of the current job, saved as its number.</summary>
public enum CargaState
{
    NaoCarregado = 0,
    Carregado = 1,
    Descarregado = 2,
}
