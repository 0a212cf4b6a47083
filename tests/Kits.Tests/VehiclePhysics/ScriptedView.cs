using System.Numerics;
using Kits.VehiclePhysics.Input;

namespace Kits.Tests.VehiclePhysics;

/// <summary>A scene provider a test sets by hand; a camera change is answered once.</summary>
public sealed class ScriptedView : SceneInputProvider
{
    public Vector2 Rotation { get; set; }

    public bool Change { get; set; }

    public override Vector2 CameraRotation() => Rotation;

    public override bool ChangeCamera()
    {
        bool c = Change;
        Change = false;
        return c;
    }
}
