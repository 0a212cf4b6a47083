namespace Game.Vehicles.Hud;

/// <summary>
/// What the HUD reads of the job flow: whether the player has a job, and whether it waits for the driven truck to
/// couple a trailer lent to it. The job flow registers itself in the service registry under this type; without one
/// the HUD shows neither the coupling hint nor the first drive's tip.
/// </summary>
public interface IJobHintSource
{
    bool HasJob { get; }

    bool WaitsForTrailerCoupling { get; }
}
