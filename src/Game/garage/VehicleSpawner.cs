using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Vehicles;
using Kits.Tween;
using Kits.VehiclePhysics;
using Net.Objects;

namespace Game.Garage;

/// <summary>
/// Spawns an owned truck outside networked play, as a preview in a garage or a repair screen: the catalogue
/// template at a pose, loaded with the item's record, then made local (network and sync off, its own cameras off).
/// </summary>
public static class VehicleSpawner
{
    /// <summary>How long a fresh preview's controller runs, so its wheels settle on the ground before it is stopped.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>The catalogue template of the item's model at the pose, loaded with the item; null when the model is not in the catalogue.</summary>
    public static GameObject? SpawnVehicleFromData(VehicleItemInventory item, Vector3 position, Quaternion rotation)
    {
        if (string.IsNullOrEmpty(item.scriptableObjectKey)) return null;
        var entry = VehicleDataListSO.GetDataList()?.GetVehicle(item.scriptableObjectKey);
        if (entry is null)
        {
            Debug.LogWarning($"No truck '{item.scriptableObjectKey}' in the catalogue to preview");
            return null;
        }
        var root = new GameObject(entry.prefab);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        TruckTemplates.Build(root, entry);
        root.GetComponent<TruckInstance>()?.LoadInventoryData(item, true);
        return root;
    }

    /// <summary>
    /// Turns a spawned truck or trailer into a local preview: its network object and network behaviours off, its
    /// camera changer and cameras off, its controller on for <see cref="SettleSeconds"/> and then off.
    /// </summary>
    public static void SetupOfflineVehicle(GameObject vehicle)
    {
        if (vehicle.GetComponent<NetworkObject>() is { } networked) networked.Enabled = false;
        foreach (var behaviour in vehicle.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true)) behaviour.Enabled = false;
        if (vehicle.GetComponent<CameraChanger>() is { } cameras)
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
}
