using Engine.Objects;
using Game.Core;

namespace Game.Garage;

/// <summary>Starts a legacy-workshop visit on a display copy of one of the player's trailers, removed when the visit ends.</summary>
public sealed class ReboqueOficina : Component
{
    /// <summary>The display copy of the running visit, or null.</summary>
    public GameObject? currentReboque;

    private bool listening;

    protected override void Awake() => ServiceLocator.RegisterOrReplace(this);

    public void StartOficinaSelectedReboque() => StartOficina(ReboqueInventoryManager.GetPlayerSelectedReboque());

    /// <summary>Spawns <paramref name="item"/> on the workshop's spawn point as a display copy and starts the visit on it; nothing without a workshop.</summary>
    public void StartOficina(ReboqueItemInventory? item)
    {
        if (!Oficina.Instance.IsAlive() || item is null) return;
        var point = Oficina.Instance.spawnPoint;
        OnExitOficina();
        currentReboque = ReboqueSpawner.SpawnReboqueFromData(item, point.Position, point.Rotation, Oficina.Instance.GameObject.Scene);
        if (currentReboque is null) return;
        VehicleSpawner.SetupOfflineVehicle(currentReboque);
        OficinaManager.OnExit += OnExitOficina;
        listening = true;
        Oficina.StartOficina(currentReboque, true);
    }

    /// <summary>The visit is over: the copy goes.</summary>
    public void OnExitOficina()
    {
        if (listening) OficinaManager.OnExit -= OnExitOficina;
        listening = false;
        if (currentReboque.IsAlive()) Destroy(currentReboque);
        currentReboque = null;
    }

    protected override void OnDestroy() => OnExitOficina();
}
