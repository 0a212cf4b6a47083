using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// The glare of a bright lamp seen by the camera: a soft glow at its object, strongest when the lamp faces the
/// camera along its forward axis, fading out with distance until <see cref="MaxAttenuationDistance"/>.
/// </summary>
public sealed class LensFlare : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Scales the glow's size and strength.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Beyond this distance from the camera, metres, the glow is gone.</summary>
    public float MaxAttenuationDistance { get; set; } = 200f;

    protected internal override void OnEnable() => GameObject.world.Rendering.flares.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.flares.Remove(this);
}
