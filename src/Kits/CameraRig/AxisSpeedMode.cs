namespace Kits.CameraRig;

/// <summary>How a <see cref="CameraAxis"/> turns its input into movement.</summary>
public enum AxisSpeedMode
{
    /// <summary>The input is a speed: value += input × <see cref="CameraAxis.MaxSpeed"/> × frame time (sticks, keys).</summary>
    MaxSpeed = 0,

    /// <summary>The input is a distance: value += input × <see cref="CameraAxis.MaxSpeed"/> (mouse and touch deltas).</summary>
    InputValueGain = 1,
}
