using Engine.Input;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles;

/// <summary>The view controls on the desktop keyboard: <see cref="ChangeCameraKey"/> goes to the truck's next camera.</summary>
public sealed class KeyboardSceneInputProvider : SceneInputProvider
{
    public const KeyCode ChangeCameraKey = KeyCode.V;

    private bool changeCamera;

    protected override void Update() => changeCamera |= Input.GetKeyDown(ChangeCameraKey);

    public override bool ChangeCamera()
    {
        bool pressed = changeCamera;
        changeCamera = false;
        return pressed;
    }
}
