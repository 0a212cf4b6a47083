using Engine.Input;
using Engine.UI;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles;

/// <summary>
/// The view controls on the desktop keyboard and mouse, by the keys of <see cref="KeyboardMap"/>: the truck's next
/// camera, re-centring the cab view, and the mouse wheel off the interface zooms the orbit camera
/// (<see cref="ZoomPerNotch"/> metres per notch, wheel up comes closer). <see cref="WorldMapKey"/> opens and closes
/// the world map.
/// </summary>
public sealed class KeyboardSceneInputProvider : SceneInputProvider
{
    public static readonly KeyCode ChangeCameraKey = KeyboardMap.Key(KeyAction.ChangeCamera);
    public static readonly KeyCode CameraResetKey = KeyboardMap.Key(KeyAction.CameraReset);
    public static readonly KeyCode WorldMapKey = KeyboardMap.Key(KeyAction.WorldMap);
    public const float ZoomPerNotch = 1.5f;

    private bool changeCamera;

    protected override void Update() => changeCamera |= KeyboardMap.Down(KeyAction.ChangeCamera);

    public override bool ChangeCamera()
    {
        bool pressed = changeCamera;
        changeCamera = false;
        return pressed;
    }

    public override bool CameraReset() => KeyboardMap.Down(KeyAction.CameraReset);

    public override float CameraZoom() => EventSystem.IsPointerOverGameObject() ? 0f : -Input.MouseScrollDelta.Y * ZoomPerNotch;
}
