using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A place of the gameplay scene where the spawning service may put the player's truck and trailer: the two slots
/// (either may be empty) and the spawn tag ("GasStation" at fuel stations). It lives under the scene's
/// <see cref="TruckSpawnerManager"/>.
/// </summary>
public sealed class SpawnPoint : Component
{
    public Transform? vehicle;
    public Transform? trailer;
    public string spawnTag = "";

    public bool CanSpawnVehicle => vehicle.IsAlive();

    public bool CanSpawnTrailer => trailer.IsAlive();

    /// <summary>True for an empty tag (any point will do), else whether this point carries exactly that tag.</summary>
    public bool CompareSpawnTag(string? targetSpawnTag) =>
        string.IsNullOrEmpty(targetSpawnTag) || string.Equals(spawnTag, targetSpawnTag, StringComparison.Ordinal);
}
