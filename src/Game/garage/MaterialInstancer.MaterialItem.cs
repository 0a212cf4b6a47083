using Engine.Rendering;

namespace Game.Garage;

public sealed partial class MaterialInstancer
{
    /// <summary>A template material the vehicle gets its own copy of, and the key the copy is found by.</summary>
    public sealed class MaterialItem
    {
        public string idKey = "";
        public Material? originalMaterial;
    }
}
