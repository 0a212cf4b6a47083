using Engine.Objects;

namespace Engine.Rendering.PostProcessing;

/// <summary>
/// A post-processing volume covering the whole world: while its object is active and it is enabled, the overrides
/// of its <see cref="Profile"/> change the screen's picture in the final pass. Where several volumes hold an
/// override of one kind, the one of the highest <see cref="Priority"/> wins (the latest enabled on a tie).
/// </summary>
public sealed class Volume : Component
{
    /// <summary>The overrides; a volume without a profile changes nothing.</summary>
    public VolumeProfile? Profile { get; set; }

    /// <summary>Ranks the volume against the others: the highest priority's override of each kind wins.</summary>
    public float Priority { get; set; }

    protected internal override void OnEnable() => GameObject.world.Rendering.volumes.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.volumes.Remove(this);
}
