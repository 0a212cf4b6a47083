using Engine.Maths;

namespace Kits.CameraRig;

/// <summary>
/// One axis a camera turns on (an angle in degrees, or a 0..1 position between orbits). Each frame the camera
/// sets <see cref="InputAxisValue"/> from its input provider and calls <see cref="Update"/>; the value then stays
/// within <see cref="MinValue"/>..<see cref="MaxValue"/>, wrapping round when <see cref="Wrap"/> is set.
/// </summary>
public sealed class CameraAxis
{
    private float idleTime;
    private float? recenterFrom;
    private float recenterElapsed;

    public float Value { get; set; }

    public float MinValue { get; set; } = -180f;

    public float MaxValue { get; set; } = 180f;

    /// <summary>Past one end the value comes in at the other (a full turn), instead of stopping.</summary>
    public bool Wrap { get; set; }

    public AxisSpeedMode SpeedMode { get; set; } = AxisSpeedMode.MaxSpeed;

    /// <summary>Units per second per unit of input in <see cref="AxisSpeedMode.MaxSpeed"/>, units per unit of input in <see cref="AxisSpeedMode.InputValueGain"/>.</summary>
    public float MaxSpeed { get; set; } = 300f;

    public bool InvertInput { get; set; }

    /// <summary>The input of the current frame.</summary>
    public float InputAxisValue { get; set; }

    /// <summary>The value the axis comes back to.</summary>
    public float CenterValue { get; set; }

    public AxisRecentering Recentering { get; } = new();

    /// <summary>True while the axis is on its way back to the centre.</summary>
    public bool IsRecentering => recenterFrom is not null;

    /// <summary>Applies this frame's input, then the re-centring.</summary>
    public void Update(float deltaTime)
    {
        float input = float.IsFinite(InputAxisValue) ? InputAxisValue : 0f;
        if (InvertInput) input = -input;
        if (input != 0f)
        {
            float step = SpeedMode == AxisSpeedMode.MaxSpeed ? input * MaxSpeed * deltaTime : input * MaxSpeed;
            Value = Limit(Value + step);
            idleTime = 0f;
            recenterFrom = null;
            return;
        }
        idleTime += deltaTime;
        Recenter(deltaTime);
    }

    private void Recenter(float deltaTime)
    {
        if (!Recentering.Enabled)
        {
            recenterFrom = null;
            return;
        }
        if (idleTime < Recentering.WaitTime) return;
        if (recenterFrom is null)
        {
            if (Value == CenterValue) return;
            recenterFrom = Value;
            recenterElapsed = 0f;
        }
        recenterElapsed += deltaTime;
        float t = Recentering.RecenteringTime <= 0f ? 1f : Mathf.Clamp01(recenterElapsed / Recentering.RecenteringTime);
        float from = recenterFrom.Value;
        float distance = Wrap ? Mathf.DeltaAngle(from, CenterValue) : CenterValue - from;
        Value = t >= 1f ? CenterValue : Limit(from + distance * Mathf.SmoothStep(0f, 1f, t));
        if (t >= 1f) recenterFrom = null;
    }

    private float Limit(float v)
    {
        if (!Wrap) return Mathf.Clamp(v, MinValue, MaxValue);
        float range = MaxValue - MinValue;
        if (range <= 0f) return MinValue;
        return MinValue + Mathf.Repeat(v - MinValue, range);
    }
}
