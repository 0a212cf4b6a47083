using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A polyline through world positions, drawn as a flat ribbon of <see cref="Width"/> metres lying in the ground
/// plane, with round joints, for maps and overlays seen from above. Cameras that draw into a render texture draw
/// the lines of the layers they show.
/// </summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> positions = new();

    public float Width { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public IReadOnlyList<Vector3> Positions => positions;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    protected internal override void OnEnable() => GameObject.world.Rendering.lines.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.lines.Remove(this);
}
