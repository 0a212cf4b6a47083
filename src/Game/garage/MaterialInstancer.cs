using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Kits.VehiclePhysics;

namespace Game.Garage;

/// <summary>
/// One per vehicle: makes the vehicle's own copy of each listed template material when created and puts the
/// copies on the vehicle's renderers when it starts, so painting one vehicle never changes another.
/// </summary>
public sealed class MaterialInstancer : Component
{
    public readonly List<MaterialItem> materialItems = new();

    public readonly Dictionary<Material, Material> InstanceMaterials = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<string, Material> MaterialsByKey = new(StringComparer.Ordinal);

    protected override void Awake() => InstantiateMaterials();

    protected override void Start() => ApplyMaterialsToChildren();

    /// <summary>One copy per template material; a second item with the same material gets no key of its own.</summary>
    public void InstantiateMaterials()
    {
        foreach (var item in materialItems)
        {
            if (item.originalMaterial is null)
            {
                Debug.LogError($"MaterialInstancer: nenhum material original foi atribuído à entrada '{item.idKey}'");
                continue;
            }
            if (InstanceMaterials.ContainsKey(item.originalMaterial)) continue;
            var copy = item.originalMaterial.Clone();
            copy.Name = item.originalMaterial.Name + " (Instance)";
            InstanceMaterials[item.originalMaterial] = copy;
            if (item.idKey is not null) MaterialsByKey[item.idKey] = copy;
        }
    }

    /// <summary>Swaps every renderer of the vehicle, inactive ones included, from a template material to its copy.</summary>
    public void ApplyMaterialsToChildren()
    {
        if (materialItems.Count == 0)
        {
            Debug.LogError("Nenhum material na lista para aplicar");
            return;
        }
        var vehicle = GetComponentInParent<VehicleController>()?.GameObject ?? GameObject;
        int replaced = 0;
        foreach (var renderer in vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!InstanceMaterials.TryGetValue(renderer.Material, out var copy)) continue;
            renderer.Material = copy;
            replaced++;
        }
        if (replaced == 0) Debug.LogWarning($"MaterialInstancer em '{vehicle.Name}': nenhum material foi substituído");
    }

    /// <summary>The copy registered under a key, or null.</summary>
    public Material? GetInstantiatedMaterial(string idKey) => MaterialsByKey.GetValueOrDefault(idKey);

    /// <summary>The vehicle's copy of a template material, or null after an error log.</summary>
    public Material? GetInstantiatedMaterial(Material original)
    {
        if (InstanceMaterials.TryGetValue(original, out var copy)) return copy;
        Debug.LogError("Nenhuma instância encontrada para o material original: " + original.Name);
        return null;
    }

    /// <summary>Hides or shows skins on the copies whose shader has the hide flag.</summary>
    public void SetHideSkin(bool hideSkin)
    {
        foreach (var copy in InstanceMaterials.Values)
            if (copy.HasProperty(VehicleShader.HideSkin)) VehicleShader.SetHideSkin(copy, hideSkin);
    }

    /// <summary>One template material to copy, with the key other parts look its copy up by.</summary>
    public sealed class MaterialItem
    {
        public string? idKey;
        public Material? originalMaterial;
    }
}
