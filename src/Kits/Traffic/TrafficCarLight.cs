using Engine.Rendering;

namespace Kits.Traffic;

/// <summary>
/// One lamp of a traffic car or of something it tows: the light and what it shows, how bright it gets and how fast,
/// and the glowing lens mesh whose emission follows it.
/// </summary>
public sealed class TrafficCarLight
{
    /// <summary>The lamp's light; a definition without one is skipped.</summary>
    public Light? light;

    public CarLightType type;

    /// <summary>Intensity when lit.</summary>
    public float intensity = 1f;

    /// <summary>How fast the lamp follows its target, per second (larger is snappier).</summary>
    public float smoothness = 12f;

    /// <summary>Optional glare of the lamp, and its strength per unit of light intensity.</summary>
    public LensFlare? lensFlare;

    public float flareIntensity = 1f;

    /// <summary>Optional lens mesh: its material number <see cref="materialIndex"/> glows with the light's colour x intensity.</summary>
    public MeshRenderer? meshRenderer;

    public int materialIndex;

    /// <summary>The lens material's colour property that carries the glow; empty for none.</summary>
    public string colorProperty = "";
}
