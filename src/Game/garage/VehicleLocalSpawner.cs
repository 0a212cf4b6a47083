using System.Collections;
using Engine.App;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>
/// A local display of the player's truck at a spawn point: the job's rented truck while a job with one is
/// active, else the selected truck. A quarter of a second after it starts it shows the truck, and every time it
/// is enabled again afterwards it shows it anew, so a re-enabled display follows a changed selection. A headless
/// server has no one to show it to: there it removes itself.
/// </summary>
public sealed class VehicleLocalSpawner : Component
{
    /// <summary>Game time from the start to the first show, s.</summary>
    public const float FirstShowDelay = 0.25f;

    public Transform? spawnPoint;

    /// <summary>The truck on display, or null.</summary>
    public GameObject? currentVehicle;

    /// <summary>False until the first show.</summary>
    public bool initialized;

    protected override void Start()
    {
        if (Application.IsDedicatedServer)
        {
            Destroy(GameObject);
            return;
        }
        StartRoutine(FirstShow());
    }

    protected override void OnEnable()
    {
        if (initialized) ShowVehicle();
    }

    protected override void OnDestroy()
    {
        if (currentVehicle.IsAlive()) Destroy(currentVehicle!);
    }

    /// <summary>Replaces the truck on display by the one to show now.</summary>
    public void ShowVehicle()
    {
        if (currentVehicle.IsAlive()) Destroy(currentVehicle!);
        var at = spawnPoint ?? Transform;
        currentVehicle = VehicleSpawner.SpawnVehicleFromData(VehicleToShow(), at.Position, at.Rotation, GameObject.Scene);
        VehicleSpawner.SetupOfflineVehicle(currentVehicle);
    }

    /// <summary>The job's rented truck while a job with one is active, else the player's selected truck.</summary>
    public static VehicleItemInventory? VehicleToShow()
    {
        if (ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsAlive() && jobs.IsJobActive() && jobs.currentJob.isVehicleAlugado)
            return jobs.currentJob.vehicleAlugado;
        return VehicleInventoryManager.GetPlayerSelectedVehicle();
    }

    private IEnumerator FirstShow()
    {
        yield return new WaitForSeconds(FirstShowDelay);
        initialized = true;
        ShowVehicle();
    }
}
