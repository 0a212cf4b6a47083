using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Kits.VehiclePhysics;

namespace Game.Garage;

/// <summary>
/// Gives one vehicle its own copy of each listed template material, so paint, skins and lamps can change the
/// copy without touching the shared material: the copies are made at creation and put on the vehicle's mesh
/// renderers at start. Asking for a template material that has no copy logs an error and answers none.
/// </summary>
public sealed partial class MaterialInstancer : Component
{
    public List<MaterialItem> materialItems = new();

    public Dictionary<Material, Material> InstanceMaterials { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<string, Material> MaterialsByKey { get; } = new(StringComparer.Ordinal);

    protected override void Awake() => InstantiateMaterials();

    protected override void Start() => ApplyMaterialsToChildren();

    /// <summary>Copies each listed material once, named after it with " (Instance)"; a material listed twice keeps its first key only.</summary>
    public void InstantiateMaterials()
    {
        foreach (var item in materialItems)
        {
            if (item.originalMaterial is not { } original)
            {
                Debug.LogError($"Nenhum material original atribuído à entrada '{item.idKey}'");
                continue;
            }
            if (InstanceMaterials.ContainsKey(original)) continue;
            var copy = original.Clone();
            copy.Name = original.Name + " (Instance)";
            InstanceMaterials[original] = copy;
            MaterialsByKey[item.idKey] = copy;
        }
    }

    /// <summary>Puts the copies on every mesh renderer of the vehicle, inactive ones included.</summary>
    public void ApplyMaterialsToChildren()
    {
        if (materialItems.Count == 0)
        {
            Debug.LogError("Nenhum material na lista para aplicar");
            return;
        }
        var root = GetComponentInParent<VehicleController>()?.GameObject ?? GameObject;
        int replaced = 0;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!InstanceMaterials.TryGetValue(renderer.Material, out var copy)) continue;
            renderer.Material = copy;
            replaced++;
        }
        if (replaced == 0) Debug.LogWarning($"Nenhum material foi substituído em '{root.Name}'");
    }

    /// <summary>The copy registered under <paramref name="idKey"/>, or null.</summary>
    public Material? GetInstantiatedMaterial(string idKey) => MaterialsByKey.GetValueOrDefault(idKey);

    /// <summary>This vehicle's copy of <paramref name="original"/>, or null after an error log.</summary>
    public Material? GetInstantiatedMaterial(Material original)
    {
        if (InstanceMaterials.TryGetValue(original, out var copy)) return copy;
        Debug.LogError("Nenhuma instância encontrada para o material original: " + original.Name);
        return null;
    }
}
