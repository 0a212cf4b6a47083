using Engine.Objects;
using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>Whether a freight job is under way, for the garages and stores that may not change the vehicles then.</summary>
internal static class GarageJobs
{
    public static bool IsJobActive() => ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsAlive() && jobs.IsJobActive();
}
