/*
 * Input providers for the on-foot and drone tests that answer with whatever the test wrote into
 * their public fields. Create adds one to a new game object, and the game then asks it like any
 * other provider. Values stay until the test changes them, except the perspective request, which
 * is cleared when read.
 */
using System.Numerics;
using Engine.Objects;
using Game.Vehicles.Character;
using Game.Vehicles.Photo;

namespace Game.Tests.Vehicles.OnFoot;

/// <summary>A scripted on-foot provider: answers what the test sets; a perspective request is reported once.</summary>
internal sealed class FakeCharacterInput : CharacterInputProvider
{
    public Vector2 move;
    public Vector2 look;
    public bool jump;
    public bool run;
    public bool perspective;

    public static FakeCharacterInput Create() => new GameObject("fake on-foot input").AddComponent<FakeCharacterInput>();

    public override Vector2 Movement() => move;
    public override bool Jump() => jump;
    public override bool Run() => run;
    public override Vector2 CameraRotation() => look;

    public override bool ChangePerspective()
    {
        // The request is copied before it is cleared, so one setting of the field flips the camera
        // once and not on each frame.
        bool asked = perspective;
        perspective = false;
        return asked;
    }
}

/// <summary>A scripted drone provider.</summary>
internal sealed class FakeDroneInput : DroneCameraInputProvider
{
    /// <summary>
    /// These values hold until changed, so a test has to set them back to zero to stop the drone.
    /// </summary>
    public Vector2 move;
    public Vector2 rotation;
    public float upDown;
    public float zoom;
    public float roll;

    public static FakeDroneInput Create() => new GameObject("fake drone input").AddComponent<FakeDroneInput>();

    public override Vector2 Movement() => move;
    public override Vector2 Rotation() => rotation;
    public override float UpDown() => upDown;
    public override float Zoom() => zoom;
    public override float Roll() => roll;
}
