namespace Game.Freight.Gps;

/// <summary>How the minimap closes in on the job's target and what it shows there.</summary>
public sealed record GpsZoomSettings
{
    /// <summary>Metres from the minimap's centre to its top edge on the roads.</summary>
    public float NormalHalfHeight { get; init; } = 300f;

    /// <summary>Metres from the minimap's centre to its top edge near the target: a yard's gate, lane and bays fill it.</summary>
    public float CloseHalfHeight { get; init; } = 60f;

    /// <summary>Metres from the target's gate (or from the target, when it has no yard) within which the minimap closes in.</summary>
    public float EnterDistance { get; init; } = 250f;

    /// <summary>Metres from the gate beyond which a closed-in minimap opens out again; wider than the way in, so it does not flicker at the edge.</summary>
    public float LeaveDistance { get; init; } = 300f;

    /// <summary>Seconds of real time the glide between the two views takes.</summary>
    public float GlideSeconds { get; init; } = 1f;

    /// <summary>Road widths the roads' mesh is baked at during a glide, from normal to close; each is baked once and kept.</summary>
    public int RoadWidthSteps { get; init; } = 12;

    public static GpsZoomSettings Default { get; } = new();
}
