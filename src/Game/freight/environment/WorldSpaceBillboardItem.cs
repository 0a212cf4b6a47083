using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// An entry (a label) of a canvas placed in the world, turned toward the camera by the first
/// <see cref="WorldSpaceCanvasBillboard"/> among its parents while it is enabled.
/// </summary>
public sealed class WorldSpaceBillboardItem : Component
{
    private WorldSpaceCanvasBillboard? _worldSpaceCanvasBillboard;

    /// <summary>The canvas billboard that turns this entry: looked up among the parents on first use and kept.</summary>
    public WorldSpaceCanvasBillboard? worldSpaceCanvasBillboard =>
        _worldSpaceCanvasBillboard.IsAlive() ? _worldSpaceCanvasBillboard : _worldSpaceCanvasBillboard = GetComponentInParent<WorldSpaceCanvasBillboard>();

    protected override void OnEnable()
    {
        if (worldSpaceCanvasBillboard is { } canvas && !canvas.billboardItems.Contains(this)) canvas.billboardItems.Add(this);
    }

    protected override void OnDisable()
    {
        if (_worldSpaceCanvasBillboard.IsAlive()) _worldSpaceCanvasBillboard.billboardItems.Remove(this);
    }
}
