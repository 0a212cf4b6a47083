using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Content;
using Game.Vehicles.Trailer;

namespace Game.Garage;

/// <summary>Spawns an owned trailer outside networked play, as a preview: its catalogue template at a pose, loaded with its record.</summary>
public static class ReboqueSpawner
{
    /// <summary>The owned trailer at <paramref name="index"/> of the owned list at the pose; null when there is none or its model is not in the catalogue.</summary>
    public static GameObject? SpawnGarageReboqueFromIndex(int index, Vector3 position, Quaternion rotation)
    {
        var owned = ReboqueInventoryManager.GetAllReboques();
        if (index < 0 || index >= owned.Count) return null;
        var item = owned[index];
        var entry = ReboqueDataListSO.GetDataList()?.GetReboque(item.scriptableObjectKey);
        if (entry is null)
        {
            Debug.LogWarning($"No trailer '{item.scriptableObjectKey}' in the catalogue to preview");
            return null;
        }
        var root = new GameObject(entry.prefab);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        TrailerTemplates.Build(root, entry);
        root.GetComponent<TrailerInstance>()?.LoadInventoryData(item, true);
        return root;
    }
}
