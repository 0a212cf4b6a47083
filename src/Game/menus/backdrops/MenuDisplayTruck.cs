using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Routines;
using Game.Content;
using Game.Garage;

namespace Game.Menus;

/// <summary>
/// The player's selected truck standing on a backdrop's spawn point: the truck's plain catalogue template, made a
/// local preview (network and its own cameras off, settled on the ground, then parked), its engine and lamps off.
/// Once it has come to rest it is frozen where it stands (its body kinematic, its wheels still), so a still backdrop
/// costs no physics. Asked again, it keeps the truck while the selection is
/// the same model and puts the new model in its place otherwise. Nothing stands there without a selected truck or
/// with one the catalogue does not know (logged).
/// </summary>
public sealed class MenuDisplayTruck : Component
{
    /// <summary>The truck on display, or null.</summary>
    public GameObject? truck;

    /// <summary>The catalogue key of the truck on display.</summary>
    public string? shownKey;

    /// <summary>How long a new truck settles on its wheels before it is frozen, s.</summary>
    public const float FreezeAfter = VehicleSpawner.SettleSeconds + 1f;

    /// <summary>The truck on display stands frozen.</summary>
    public bool frozen;

    protected override void OnEnable()
    {
        if (truck.IsAlive() && !frozen) StartRoutine(FreezeWhenSettled());
    }

    /// <summary>Shows the player's selected truck, building it only when another model stands there (or none).</summary>
    public void SpawnSelectedVehicle()
    {
        string? key = VehicleInventoryManager.GetPlayerSelectedVehicle()?.scriptableObjectKey;
        if (truck.IsAlive() && key == shownKey) return;
        DestroyVehicle();
        if (string.IsNullOrEmpty(key)) return;
        var entry = VehicleDataListSO.GetDataList()?.GetVehicle(key);
        if (entry is null)
        {
            Debug.LogWarning($"[MenuDisplayTruck] The selected truck '{key}' is not in the catalogue; the backdrop shows no truck");
            return;
        }
        var root = new GameObject(entry.prefab);
        // Complete before it wakes, as a spawned template is.
        root.SetActive(false);
        root.Transform.SetParent(Transform, false);
        TruckTemplates.Build(root, entry);
        root.SetActive(true);
        VehicleSpawner.SetupOfflineVehicle(root);
        truck = root;
        shownKey = key;
        frozen = false;
        if (IsActiveAndEnabled) StartRoutine(FreezeWhenSettled());
    }

    /// <summary>Takes the truck on display away.</summary>
    public void DestroyVehicle()
    {
        if (truck.IsAlive()) Destroy(truck);
        truck = null;
        shownKey = null;
        frozen = false;
    }

    private IEnumerator FreezeWhenSettled()
    {
        var standing = truck;
        yield return new WaitForSeconds(FreezeAfter);
        if (!standing.IsAlive() || standing != truck || frozen) yield break;
        if (standing.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        foreach (var wheel in standing.GetComponentsInChildren<Kits.VehiclePhysics.Wheels.WheelController>(includeInactive: true)) wheel.Enabled = false;
        frozen = true;
    }
}
