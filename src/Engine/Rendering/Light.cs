using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A light. A directional light shines along its object's forward axis; a point light all round its object out
/// to <see cref="Range"/>; a spot light a cone of <see cref="SpotAngle"/> along the forward axis out to its range.
/// The window lights surfaces with the sun and the few point and spot lights nearest the camera.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone, degrees.</summary>
    public float SpotAngle { get; set; } = 60f;

    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>How dark the shadows of the sun are, 0 (none) to 1 (only ambient light in them).</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Rendering layers (a bit mask) whose objects cast this light's shadows.</summary>
    public uint ShadowRenderingLayers { get; set; } = 1;

    protected internal override void OnEnable() => GameObject.world.Rendering.lights.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.lights.Remove(this);
}
