namespace Game.Vehicles.Hud;

/// <summary>
/// What the HUD reads of the job flow: whether a job waits for the driven truck to couple a trailer lent to it. The
/// job flow registers itself in the service registry under this type; without one the HUD shows no coupling hint.
/// </summary>
public interface ICouplingHintSource
{
    bool WaitsForTrailerCoupling { get; }
}
