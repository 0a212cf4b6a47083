using Engine.Input;

namespace Game.Vehicles.Character;

/// <summary>The desktop keys on foot (the README lists them); the truck's own keys do nothing while the player walks.</summary>
public static class OnFootKeys
{
    public const KeyCode Forward = KeyCode.W;
    public const KeyCode Back = KeyCode.S;
    public const KeyCode Left = KeyCode.A;
    public const KeyCode Right = KeyCode.D;
    public const KeyCode Run = KeyCode.LeftShift;
    public const KeyCode Jump = KeyCode.Space;
    public const KeyCode Perspective = KeyCode.V;

    /// <summary>Leave the truck when driving, get in when on foot.</summary>
    public const KeyCode EnterOrLeave = KeyCode.F;

    /// <summary>The mouse button that, held and dragged, turns the camera (the right one, as in the truck).</summary>
    public const int LookButton = 1;

    /// <summary>Camera turn per pixel of mouse drag, degrees.</summary>
    public const float LookDegreesPerPixel = 0.25f;
}
