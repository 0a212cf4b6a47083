using Engine.Input;
using Engine.UI;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles;

/// <summary>
/// The view controls on the desktop keyboard and mouse: <see cref="ChangeCameraKey"/> goes to the truck's next
/// camera, <see cref="CameraResetKey"/> re-centres the cab view, and the mouse wheel off the interface zooms the
/// orbit camera (<see cref="ZoomPerNotch"/> metres per notch, wheel up comes closer). <see cref="WorldMapKey"/>
/// opens and closes the world map.
/// </summary>
public sealed class KeyboardSceneInputProvider : SceneInputProvider
{
    public const KeyCode ChangeCameraKey = KeyCode.V;
    public const KeyCode CameraResetKey = KeyCode.R;
    public const KeyCode WorldMapKey = KeyCode.M;
    public const float ZoomPerNotch = 1.5f;

    private bool changeCamera;

    protected override void Update() => changeCamera |= Input.GetKeyDown(ChangeCameraKey);

    public override bool ChangeCamera()
    {
        bool pressed = changeCamera;
        changeCamera = false;
        return pressed;
    }

    public override bool CameraReset() => Input.GetKeyDown(CameraResetKey);

    public override float CameraZoom() => EventSystem.IsPointerOverGameObject() ? 0f : -Input.MouseScrollDelta.Y * ZoomPerNotch;
}
