using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Vehicles;
using Kits.Tween;
using Kits.VehiclePhysics;
using Net.Objects;

namespace Game.Garage;

/// <summary>
/// Spawns trucks outside networked play, from a catalogue key or an inventory item, and makes any spawned truck or
/// trailer a local display copy (garages, stores, selectors, workshop, repair screens). A spawn is built asleep and
/// wakes complete, as a spawned template does; given a scene it wakes in that scene (and in its physics world).
/// A key the catalogue does not know spawns nothing and returns null; callers test the result.
/// </summary>
public static class VehicleSpawner
{
    /// <summary>How long a fresh display copy's controller runs, so its wheels settle on the ground before it is stopped, s.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>The catalogue template of <paramref name="key"/> at the pose, or null when the catalogue has no such truck.</summary>
    public static GameObject? SpawnVehicleFromScriptable(string? key, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        var entry = VehicleDataListSO.GetDataList()?.GetVehicle(key);
        if (entry is null) return null;
        var root = Asleep(entry.prefab, position, rotation, scene);
        TruckTemplates.Build(root, entry);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The template of the item's model at the pose, holding the item: its record and its customization record,
    /// which the truck's customization controller shows when it starts. Null for a missing item, one without a
    /// catalogue key, or a model the catalogue does not know.
    /// </summary>
    public static GameObject? SpawnVehicleFromData(VehicleItemInventory? item, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        if (item is null || string.IsNullOrEmpty(item.scriptableObjectKey)) return null;
        var truck = SpawnVehicleFromScriptable(item.scriptableObjectKey, position, rotation, scene);
        truck?.GetComponent<TruckInstance>()?.LoadInventoryData(item, false);
        return truck;
    }

    /// <summary>The player's selected truck (see <see cref="VehicleInventoryManager.GetPlayerSelectedVehicle"/>) at the pose; <paramref name="load"/> changes nothing.</summary>
    public static GameObject? SpawnPlayerSelectedVehicle(Vector3 position, Quaternion rotation, bool load) =>
        SpawnVehicleFromData(VehicleInventoryManager.GetPlayerSelectedVehicle(), position, rotation);

    /// <summary>
    /// Turns a spawned truck or trailer into a local display copy: its network object and every network behaviour
    /// (the truck's and trailer's state sync among them) off, so it never joins the network; its camera changer and
    /// cameras off; its vehicle controller on for <see cref="SettleSeconds"/> of game time and then off. Nothing
    /// for a missing object.
    /// </summary>
    public static void SetupOfflineVehicle(GameObject? vehicle)
    {
        if (!vehicle.IsAlive()) return;
        if (vehicle!.GetComponent<NetworkObject>() is { } networked) networked.Enabled = false;
        foreach (var behaviour in vehicle.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true)) behaviour.Enabled = false;
        // The changer sits on the vehicle's root, which must stay: its cameras go off instead.
        if (vehicle.GetComponentInChildren<CameraChanger>(includeInactive: true) is { } cameras)
        {
            foreach (var camera in cameras.Cameras) camera.SetActive(false);
            cameras.Enabled = false;
        }
        if (vehicle.GetComponent<VehicleController>() is not { } controller) return;
        controller.Enabled = true;
        Tweens.Delay(SettleSeconds, () =>
        {
            if (controller.IsAlive()) controller.Enabled = false;
        });
    }

    /// <summary>An empty, inactive root at the pose, in <paramref name="scene"/> when one is given.</summary>
    internal static GameObject Asleep(string name, Vector3 position, Quaternion rotation, Scene? scene)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        if (scene is { IsLoaded: true }) SceneManager.MoveGameObjectToScene(root, scene);
        return root;
    }
}
