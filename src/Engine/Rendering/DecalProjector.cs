using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A patch of light laid on the ground below its object: a flat glow of <see cref="Size"/> (x across, z along
/// the object's forward axis) added to whatever is drawn there. A cheap stand-in for a real light's pool.
/// </summary>
public sealed class DecalProjector : Component
{
    /// <summary>Width and length of the patch, metres (y is unused).</summary>
    public Vector3 Size { get; set; } = new(2f, 1f, 2f);

    /// <summary>The glow's colour; its alpha scales how strongly it brightens the ground.</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.8f, 0.5f);

    protected internal override void OnEnable() => GameObject.world.Rendering.decals.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.decals.Remove(this);
}
