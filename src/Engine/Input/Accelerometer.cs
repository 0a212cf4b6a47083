using System.Numerics;
using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// The device's accelerometer: switched on and off by the game, it reads gravity in g (x right, y up, z towards
/// the user) while on and nothing while off. On desktop the window's tilt stand-in feeds it (see the README).
/// </summary>
public static class Accelerometer
{
    private static InputState S => EngineWorld.Require().Input;

    public static bool Enabled => S.AccelerometerEnabled;

    public static void Enable() => S.AccelerometerEnabled = true;

    public static void Disable() => S.AccelerometerEnabled = false;

    /// <summary>The reading while on; zero while off.</summary>
    public static Vector3 Acceleration => S.AccelerometerEnabled ? S.Acceleration : Vector3.Zero;
}
