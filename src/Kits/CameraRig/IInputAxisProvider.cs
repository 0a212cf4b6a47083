namespace Kits.CameraRig;

/// <summary>
/// Feeds a camera's axes: a component on the camera's object that the camera asks once per frame. Axis 0 is the
/// horizontal input and axis 1 the vertical one; the game decides where the values come from (mouse drag, stick,
/// touch delta).
/// </summary>
public interface IInputAxisProvider
{
    float GetAxisValue(int axis);
}
