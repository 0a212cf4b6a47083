using Engine.Objects;
using Game.Core;

namespace Game.Garage;

/// <summary>Starts a legacy-workshop visit on a display copy of one of the player's trucks, removed when the visit ends.</summary>
public sealed class VehicleOficina : Component
{
    /// <summary>The display copy of the running visit, or null.</summary>
    public GameObject? currentVehicle;

    private bool listening;

    protected override void Awake() => ServiceLocator.RegisterOrReplace(this);

    public void StartOficinaSelectedVehicle() => StartOficina(VehicleInventoryManager.GetPlayerSelectedVehicle());

    /// <summary>Spawns <paramref name="item"/> on the workshop's spawn point as a display copy and starts the visit on it; nothing without a workshop.</summary>
    public void StartOficina(VehicleItemInventory? item)
    {
        if (!Oficina.Instance.IsAlive() || item is null) return;
        var point = Oficina.Instance.spawnPoint;
        OnExitOficina();
        currentVehicle = VehicleSpawner.SpawnVehicleFromData(item, point.Position, point.Rotation, Oficina.Instance.GameObject.Scene);
        if (currentVehicle is null) return;
        VehicleSpawner.SetupOfflineVehicle(currentVehicle);
        // Listening first: a vehicle that cannot be customized ends the visit at once, and its copy must go with it.
        OficinaManager.OnExit += OnExitOficina;
        listening = true;
        Oficina.StartOficina(currentVehicle, true);
    }

    /// <summary>The visit is over: the copy goes.</summary>
    public void OnExitOficina()
    {
        if (listening) OficinaManager.OnExit -= OnExitOficina;
        listening = false;
        if (currentVehicle.IsAlive()) Destroy(currentVehicle);
        currentVehicle = null;
    }

    protected override void OnDestroy() => OnExitOficina();
}
