using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Vehicles.Trailer;

namespace Game.Garage;

/// <summary>
/// Spawns trailers outside networked play, from a catalogue key or an inventory item, built asleep and woken
/// complete (in the given scene, when one is given). A key the catalogue does not know spawns nothing and returns
/// null. <see cref="VehicleSpawner.SetupOfflineVehicle"/> makes the result a local display copy.
/// </summary>
public static class ReboqueSpawner
{
    /// <summary>The catalogue template of <paramref name="key"/> at the pose, or null when the catalogue has no such trailer.</summary>
    public static GameObject? SpawnReboqueFromScriptable(string? key, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        var entry = ReboqueDataListSO.GetDataList()?.GetReboque(key);
        if (entry is null) return null;
        var root = VehicleSpawner.Asleep(entry.prefab, position, rotation, scene);
        TrailerTemplates.Build(root, entry);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The template of the item's model at the pose, holding the item, its customization shown at once. Null for a
    /// missing item, one without a catalogue key, or a model the catalogue does not know.
    /// </summary>
    public static GameObject? SpawnReboqueFromData(ReboqueItemInventory? item, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        if (item is null || string.IsNullOrEmpty(item.scriptableObjectKey)) return null;
        var trailer = SpawnReboqueFromScriptable(item.scriptableObjectKey, position, rotation, scene);
        trailer?.GetComponent<TrailerInstance>()?.LoadInventoryData(item, true);
        return trailer;
    }

    /// <summary>The owned trailer at <paramref name="saveIndex"/> of the owned list at the pose; null for an index outside the list.</summary>
    public static GameObject? SpawnGarageReboqueFromIndex(int saveIndex, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        var owned = ReboqueInventoryManager.GetAllReboques();
        if (saveIndex < 0 || saveIndex >= owned.Count) return null;
        return SpawnReboqueFromData(owned[saveIndex], position, rotation, scene);
    }

    /// <summary>The player's selected trailer at the pose; nothing (null) when no trailer is selected.</summary>
    public static GameObject? SpawnPlayerSelectedReboque(Vector3 position, Quaternion rotation) =>
        SpawnReboqueFromData(ReboqueInventoryManager.GetPlayerSelectedReboque(), position, rotation);
}
