using System.Numerics;
using Engine.Objects;
using Kits.CameraRig;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles.Cameras;

/// <summary>
/// Hands the camera rotation of all the scene input providers (mouse drag, touch, stick) to the camera of its
/// object as its input axes: axis 0 horizontal, axis 1 vertical. Read once per frame, before the camera moves.
/// </summary>
public sealed class VehicleOrbitCameraInput : Component, IInputAxisProvider
{
    public Vector2 cameraRotationInput;

    protected override void Update() =>
        cameraRotationInput = InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.CameraRotation());

    public float GetAxisValue(int axis) => axis switch
    {
        0 => cameraRotationInput.X,
        1 => cameraRotationInput.Y,
        _ => 0f,
    };
}
