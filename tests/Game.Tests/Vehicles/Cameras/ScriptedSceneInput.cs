using System.Numerics;
using Kits.VehiclePhysics.Input;

namespace Game.Tests.Vehicles.Cameras;

/// <summary>View input a test sets by hand: rotation and zoom as given every frame, a reset answered once.</summary>
public sealed class ScriptedSceneInput : SceneInputProvider
{
    public Vector2 Rotation { get; set; }

    public float Zoom { get; set; }

    public bool Reset { get; set; }

    public override Vector2 CameraRotation() => Rotation;

    public override float CameraZoom() => Zoom;

    public override bool CameraReset()
    {
        bool r = Reset;
        Reset = false;
        return r;
    }
}
