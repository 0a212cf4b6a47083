using System.Numerics;
using GameInput;

namespace Game.Vehicles.Photo;

/// <summary>One source of the drone's controls; the drone adds up every live provider. Each question answers "nothing" by default.</summary>
public abstract class DroneCameraInputProvider : InputProvider
{
    /// <summary>Flight along the view, x right and y forward.</summary>
    public virtual Vector2 Movement() => Vector2.Zero;

    /// <summary>Turn this frame, x right and y up (degrees at sensitivity 1).</summary>
    public virtual Vector2 Rotation() => Vector2.Zero;

    /// <summary>Up (positive) or down (negative).</summary>
    public virtual float UpDown() => 0f;

    /// <summary>Zoom in (positive) or out (negative).</summary>
    public virtual float Zoom() => 0f;

    /// <summary>Roll right (positive) or left (negative).</summary>
    public virtual float Roll() => 0f;
}
