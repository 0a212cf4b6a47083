using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Multiplayer;

namespace Game.Freight.Gps;

/// <summary>
/// Draws a route as a line lying 1 m above its overlay's height. The first point is the start position itself,
/// in place of the route's first node, so the line always leaves from the vehicle.
/// </summary>
public sealed class GpsLineRenderer : Component, IOriginShift
{
    public LineRenderer? lineRenderer;
    public float height;
    public float scaleMultiple = 1f;

    protected override void Awake() => lineRenderer ??= GetComponent<LineRenderer>();

    protected override void Start() => OriginShiftManager.Instance?.Register(this);

    protected override void OnDestroy() => OriginShiftManager.Instance?.Unregister(this);

    /// <summary>The drawn line is in world points: it moves with the overlay it lies on.</summary>
    public void ApplyOriginShift(Vector3 delta)
    {
        if (lineRenderer is null) return;
        for (int k = 0; k < lineRenderer.PositionCount; k++) lineRenderer.SetPosition(k, lineRenderer.GetPosition(k) - delta);
    }

    public void Render(Vector3 startPosition, Node[] path)
    {
        if (lineRenderer is null) return;
        lineRenderer.PositionCount = path.Length;
        for (int k = 0; k < path.Length; k++) Set(k, k == 0 ? startPosition : path[k].Transform.Position);
    }

    /// <summary>Draws a line through world points, as they are.</summary>
    public void Render(IReadOnlyList<Vector3> points)
    {
        if (lineRenderer is null) return;
        lineRenderer.PositionCount = points.Count;
        for (int k = 0; k < points.Count; k++) Set(k, points[k]);
    }

    private void Set(int k, Vector3 p) => lineRenderer!.SetPosition(k, new Vector3(p.X * scaleMultiple, height + 1f, p.Z * scaleMultiple));

    public void Erase()
    {
        if (lineRenderer is not null) lineRenderer.PositionCount = 0;
    }
}
