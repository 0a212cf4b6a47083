/*
 * Provides the shared setup for the camera tests: a world with one engine camera and its brain, a
 * target, and a way to add virtual cameras that follow that target. Tests change the cameras or
 * the target, call Step and read the result from MainCamera or Brain. HandAxes feeds the cameras
 * the axis values that a test sets.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Kits.CameraRig;

namespace Kits.Tests.CameraRig;

/// <summary>A headless world with an engine camera driven by a brain, a target to film and a hand-set axis input.</summary>
internal sealed class RigWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public RigWorld()
    {
        Debug.ConsoleEnabled = false;
        // Comes before the GameObjects below, which are meant to live in this world.
        World = EngineWorld.CreateForTests();
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        MainCamera = main.AddComponent<Camera>();
        // Sits on the same object as the engine camera it drives.
        Brain = main.AddComponent<CameraBrain>();
        Target = new GameObject("target").Transform;
    }

    public EngineWorld World { get; }

    public Camera MainCamera { get; }

    public CameraBrain Brain { get; }

    public Transform Target { get; }

    public T Add<T>(string name, int priority = 10, bool withInput = false) where T : VirtualCameraBase, new()
    {
        var go = new GameObject(name);
        // Attached before the camera, so the provider is already on the object when the camera
        // component arrives.
        if (withInput) go.AddComponent<HandAxes>();
        var camera = go.AddComponent<T>();
        camera.Priority = priority;
        camera.Follow = Target;
        return camera;
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void Dispose() => World.Dispose();
}

/// <summary>Axis input a test sets by hand.</summary>
internal sealed class HandAxes : Component, IInputAxisProvider
{
    /// <summary>
    /// Stays set until a test changes it, so each further frame reads the same input again.
    /// </summary>
    public Vector2 Value { get; set; }

    public float GetAxisValue(int axis) => axis switch { 0 => Value.X, 1 => Value.Y, _ => 0f };
}
