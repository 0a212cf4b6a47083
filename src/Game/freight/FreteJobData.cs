namespace Game.Freight;

/// <summary>
/// The player's current freight job, saved inside the progress. A record without a freight key means that
/// there is no job; the job's other fields arrive with the freight service.
/// </summary>
public sealed class FreteJobData
{
    /// <summary>The freight definition's key; empty or null when there is no job.</summary>
    public string? freteScriptableId;
}
