using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Game.Vehicles.Trailer;

/// <summary>A trailer's landing legs, placed every physics step between two local positions by the body's rear height.</summary>
public sealed class TrailerStand : Component
{
    public Transform? stand;
    public Vector3 minPosition;
    public Vector3 maxPosition;
    public BodyHeightController? bodyHeightController;

    protected override void Awake() => bodyHeightController = GetComponentInParent<BodyHeightController>();

    protected override void FixedUpdate()
    {
        if (stand is null || bodyHeightController is not { } controller) return;
        stand.LocalPosition = minPosition + (maxPosition - minPosition) * Mathf.Clamp01(controller.currentRearHeight);
    }
}
