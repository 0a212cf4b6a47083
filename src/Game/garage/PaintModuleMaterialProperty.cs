using Engine.Rendering;

namespace Game.Garage;

/// <summary>A module's access to the vehicle's own copy of the template material it paints; the copy is fetched once.</summary>
public sealed class PaintModuleMaterialProperty
{
    public Material? originalMaterial;
    public MaterialInstancer? materialInstancer;
    private Material? _instantiatedMaterial;

    /// <summary>The vehicle's copy, asked of the instancer the first time; null without instancer or copy.</summary>
    public Material? instantiatedMaterial
    {
        get
        {
            if (_instantiatedMaterial is null && materialInstancer is not null && originalMaterial is not null)
                _instantiatedMaterial = materialInstancer.GetInstantiatedMaterial(originalMaterial);
            return _instantiatedMaterial;
        }
    }

    public void Init(MaterialInstancer? instancer) => materialInstancer = instancer;
}
