using Engine.Objects;
using Engine.Timing;

namespace Kits.Sky;

/// <summary>
/// The clock of one sky instance: while <see cref="ProgressTime"/> is on, it moves the dome's hour on by a whole
/// day every <see cref="DayLengthInMinutes"/> of game time, wrapping past midnight.
/// </summary>
public sealed class SkyClock : Component
{
    private SkyDome? dome;

    /// <summary>The clock advances by itself.</summary>
    public bool ProgressTime { get; set; } = true;

    /// <summary>Minutes of game time one day of the sky takes; 0 or less stops the clock.</summary>
    public float DayLengthInMinutes { get; set; } = 24f;

    protected override void Awake() => dome = GetComponent<SkyDome>();

    protected override void Update()
    {
        if (!ProgressTime || dome is null) return;
        dome.Hour = Advance(dome.Hour, Time.DeltaTime, DayLengthInMinutes);
    }

    /// <summary>The hour <paramref name="seconds"/> later on a day of <paramref name="dayLengthInMinutes"/>, kept within 0..24.</summary>
    public static float Advance(float hour, float seconds, float dayLengthInMinutes)
    {
        if (!(dayLengthInMinutes > 0f)) return hour;
        float next = hour + seconds * SunPath.HoursPerDay / (dayLengthInMinutes * 60f);
        return next is >= SunPath.HoursPerDay or < 0f ? SunPath.WrapHour(next) : next;
    }
}
