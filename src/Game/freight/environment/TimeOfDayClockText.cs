using System.Globalization;
using Engine.Objects;
using Engine.Timing;
using Engine.UI;

namespace Game.Freight;

/// <summary>Shows the bound sky's hour as a clock ("07:30") on a HUD text, refreshed once every <see cref="updateInterval"/> seconds.</summary>
public sealed class TimeOfDayClockText : Component
{
    public TimeOfDay? timeOfDay;
    public Text? clockText;
    public float updateTimer;
    public float updateInterval = 1f;

    protected override void OnEnable() => timeOfDay = TimeOfDay.Instance;

    protected override void Update()
    {
        if (!timeOfDay.IsAlive()) timeOfDay = TimeOfDay.Instance;
        updateTimer += Time.DeltaTime;
        if (updateTimer < updateInterval || !timeOfDay.IsAlive()) return;
        updateTimer = 0f;
        Time_OnMinute();
    }

    /// <summary>The clock for <paramref name="hour"/>: whole hours and whole minutes, each cut toward zero and written with two digits.</summary>
    public static string Format(float hour)
    {
        int h = (int)hour;
        int m = (int)((hour - h) * 60f);
        return h.ToString("00", CultureInfo.InvariantCulture) + ":" + m.ToString("00", CultureInfo.InvariantCulture);
    }

    private void Time_OnMinute()
    {
        if (clockText is not null && timeOfDay?.sky is { } sky) clockText.Content = Format(sky.Hour);
    }
}
