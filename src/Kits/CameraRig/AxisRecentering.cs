namespace Kits.CameraRig;

/// <summary>
/// Brings a <see cref="CameraAxis"/> back to its centre once its input has been idle for <see cref="WaitTime"/>;
/// the way back takes <see cref="RecenteringTime"/>. Any input cancels a way back under way.
/// </summary>
public sealed class AxisRecentering
{
    public bool Enabled { get; set; }

    /// <summary>Seconds without input before the way back starts.</summary>
    public float WaitTime { get; set; } = 1f;

    /// <summary>Seconds the way back takes.</summary>
    public float RecenteringTime { get; set; } = 2f;
}
