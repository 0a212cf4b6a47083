using System.Numerics;

namespace Kits.VehiclePhysics.Input;

/// <summary>Answers the questions about the view around the vehicle: cameras, their rotation and zoom, and switching vehicles.</summary>
public abstract class SceneInputProvider : InputProviderBase
{
    /// <summary>One-shot: go to the vehicle's next camera.</summary>
    public virtual bool ChangeCamera() => false;

    public virtual Vector2 CameraRotation() => Vector2.Zero;
    public virtual Vector2 CameraPanning() => Vector2.Zero;
    public virtual bool CameraReset() => false;
    public virtual bool CameraRotationModifier() => false;
    public virtual bool CameraPanningModifier() => false;
    public virtual float CameraZoom() => 0f;
    public virtual bool ChangeVehicle() => false;
    public virtual Vector2 CharacterMovement() => Vector2.Zero;
    public virtual bool ToggleGUI() => false;
}
