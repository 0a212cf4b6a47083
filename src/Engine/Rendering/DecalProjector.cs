using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// A patch of light laid on the ground at its object: a flat glow of <see cref="Size"/> (x across, z along the
/// object's forward axis) added to whatever is drawn there, on the solid ground found within y above or below the
/// object (at the object itself when there is none). A cheap stand-in for a real light's pool.
/// </summary>
public sealed class DecalProjector : Component
{
    /// <summary>Width, reach up and down to the ground, and length of the patch, metres.</summary>
    public Vector3 Size { get; set; } = new(2f, 1f, 2f);

    /// <summary>The glow's colour; its alpha scales how strongly it brightens the ground.</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.8f, 0.5f);

    /// <summary>Where the patch lies: the ground below or above the object within the size's reach, else the object's own place.</summary>
    internal Vector3 GroundPoint()
    {
        var at = Transform.Position;
        float reach = MathF.Max(0f, Size.Y);
        if (reach <= 0f) return at;
        var world = Physics.Physics.GetWorld(GameObject.Scene);
        return world.Raycast(at + Vector3.UnitY * reach, -Vector3.UnitY, out var hit, 2f * reach, triggers: QueryTriggerInteraction.Ignore) ? hit.Point : at;
    }

    protected internal override void OnEnable() => GameObject.world.Rendering.decals.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.decals.Remove(this);
}
