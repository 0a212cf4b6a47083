/*
 * Checks that dragging the mouse with the button held becomes camera rotation. Each test changes
 * the world's mouse state, steps a frame so that the component reads it, and then looks at the
 * combined rotation of the scene input providers.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Input;

namespace Kits.Tests.VehiclePhysics;

public sealed class CameraMouseDragTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly CameraMouseDrag drag;

    public CameraMouseDragTests()
    {
        drag = new GameObject("camera").AddComponent<CameraMouseDrag>();
        drag.HorizontalRotationSensitivity = 2f;
        drag.VerticalRotationSensitivity = 1.8f;
        // Gives the component a frame at a known position, so later moves are measured from (400,
        // 300).
        world.Input.MousePosition = new Vector2(400, 300);
        world.Step();
    }

    public void Dispose() => world.Dispose();

    private static Vector2 Combined => InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.CameraRotation());

    [Fact]
    public void AMoveWithTheButtonHeldIsTheRotationTimesTheSensitivities()
    {
        world.Input.SetMouseButton(CameraMouseDrag.DragButton, true);
        world.Step();
        world.Input.MousePosition = new Vector2(410, 290);
        world.Step();

        // The mouse went from (400, 300) to (410, 290), a move of (10, -10), which the
        // sensitivities turn into (20, -18) before the per-pixel factor.
        var expected = new Vector2(10f * 2f, -10f * 1.8f) * CameraMouseDrag.RotationPerPixel;
        Assert.True(Vector2.Distance(expected, Combined) < 1e-4f, Combined.ToString());

        // The button is still down but the mouse rests, so the rotation must be that of one
        // frame's move, not a running total.
        world.Step();
        Assert.Equal(Vector2.Zero, Combined);
    }

    [Fact]
    public void AMoveWithoutTheButtonOrWithTheCameraOffTurnsNothing()
    {
        world.Input.MousePosition = new Vector2(500, 300);
        world.Step();
        Assert.Equal(Vector2.Zero, Combined);

        world.Input.SetMouseButton(CameraMouseDrag.DragButton, true);
        world.Step();
        drag.GameObject.SetActive(false);
        world.Input.MousePosition = new Vector2(600, 300);
        world.Step();
        Assert.Equal(Vector2.Zero, Combined);
    }
}
