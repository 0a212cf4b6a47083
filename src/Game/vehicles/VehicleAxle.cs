using Engine.Maths;
using Engine.Objects;

namespace Game.Vehicles;

/// <summary>
/// One axle's drawn height: its two wheel transforms sit at <see cref="currentHeight"/>, which is
/// <see cref="height"/> moved by a lift axle's <see cref="pneumaticValue"/> towards its pneumatic limit. Heights
/// are kept between <see cref="lowHeight"/> and <see cref="highHeight"/> around the initial height.
/// </summary>
public sealed class VehicleAxle
{
    public Transform? leftWheel;
    public Transform? rightWheel;

    /// <summary>Lower and upper limits, relative to <see cref="initialHeight"/>.</summary>
    public float highHeight;
    public float lowHeight;

    public float height;
    public float initialHeight;
    public float currentHeight;
    public bool isPneumatic;
    public float pneumaticValue;
    public float pneumaticHeightOffset;
    public float pneumaticHeightLimit;

    /// <summary>The height between the limits, 0..1; 0 when the limits are equal.</summary>
    public float NormalizedHeight => Normalized(height);

    public float NormalizedInitialHeight => Normalized(initialHeight);

    private float Low => initialHeight + lowHeight;

    private float High => initialHeight + highHeight;

    /// <summary>Takes the wheels' mean local height as both the height and the initial height.</summary>
    public void InitFromTransforms()
    {
        if (leftWheel is null || rightWheel is null) return;
        height = initialHeight = (leftWheel.LocalPosition.Y + rightWheel.LocalPosition.Y) / 2f;
        ApplyHeight();
    }

    public void ApplyHeight()
    {
        currentHeight = height;
        if (isPneumatic)
        {
            float target = Math.Clamp(initialHeight + pneumaticHeightLimit, MathF.Min(Low, height + pneumaticHeightOffset), height + pneumaticHeightOffset);
            currentHeight = height + Mathf.Clamp01(pneumaticValue) * (target - height);
        }
        Place(leftWheel);
        Place(rightWheel);
    }

    public void SetNormalizedHeight(float t)
    {
        height = Low + Mathf.Clamp01(t) * (High - Low);
        ApplyHeight();
    }

    public void SetHeight(float newHeight)
    {
        height = Math.Clamp(newHeight, MathF.Min(Low, High), MathF.Max(Low, High));
        ApplyHeight();
    }

    private float Normalized(float h)
    {
        float lo = Low, hi = High;
        if (MathF.Abs(highHeight - lowHeight) < 1e-5f || lo == hi) return 0f;
        return Mathf.Clamp01((h - lo) / (hi - lo));
    }

    private void Place(Transform? wheel)
    {
        if (wheel is null) return;
        var p = wheel.LocalPosition;
        wheel.LocalPosition = p with { Y = currentHeight };
    }
}
