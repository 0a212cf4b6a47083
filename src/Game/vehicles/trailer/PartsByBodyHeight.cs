using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Game.Vehicles.Trailer;

/// <summary>
/// Shows one of several alternative part sets (mudguards for a raised or lowered body) by the body's rear height,
/// and places an optional landing leg by the rear height, a little lower while the front is raised.
/// </summary>
public sealed partial class PartsByBodyHeight : Component
{
    private const float FrontRaisedDrop = 0.1f;

    public BodyHeightController? bodyHeightController;
    public Transform? standTrailer;
    public Vector2 standPosition;
    public int currentPart = -1;
    public PartByBodyHeight[] parts = [];

    protected override void Start()
    {
        currentPart = -1;
        bodyHeightController = GetComponent<BodyHeightController>();
    }

    protected override void Update()
    {
        if (bodyHeightController is not { } controller) return;
        int index = PartIndex(controller.currentRearHeight);
        if (index != currentPart) SetPart(index);
        if (standTrailer is null) return;
        var local = standTrailer.LocalPosition;
        standTrailer.LocalPosition = local with { Y = StandHeight(controller.currentFrontHeight, controller.currentRearHeight) };
    }

    /// <summary>The first entry whose threshold lies above the rear height; 0 when none does.</summary>
    public int PartIndex(float rearHeight)
    {
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].value > rearHeight) return i;
        return 0;
    }

    public float StandHeight(float frontHeight, float rearHeight) =>
        standPosition.X + (standPosition.Y - standPosition.X) * Mathf.Clamp01(rearHeight) - FrontRaisedDrop * Mathf.Clamp01((frontHeight - 0.5f) * 2f);

    public void SetPart(int index)
    {
        currentPart = index;
        for (int i = 0; i < parts.Length; i++)
            foreach (var part in parts[i].parts)
                if (part.IsAlive()) part.SetActive(i == index);
    }
}
