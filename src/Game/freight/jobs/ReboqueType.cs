namespace Game.Freight;

/// <summary>Whose trailer carries a trailer job, saved as its number.</summary>
public enum ReboqueType
{
    /// <summary>The player's own trailer.</summary>
    ReboquePlayer = 0,

    /// <summary>A trailer the company lends for this job.</summary>
    ReboqueEmpresa = 1,
}
