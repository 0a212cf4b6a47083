/*
 * Checks that pressing a selector box in the 3D scene opens its module in the legacy workshop,
 * using simulated input instead of direct calls. The constructor puts the interface, a main camera
 * and a LegacyVehicle at the origin into one GameTestWorld. A test usually starts a visit, turns
 * an object's position into a screen point with OnScreen and passes that to Click or Tap, which
 * step the world so that the press is seen. Results are read from the manager, the open screen,
 * the selector's renderer and the captured log.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Tests.Interface;

namespace Game.Tests.Garage.LegacyWorkshop;

/// <summary>Taps and clicks on the selector objects of a vehicle, seen by a still camera looking along +z at it.</summary>
public sealed class LegacySelectorTapTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld world = new();
    private readonly LogCapture log = new();
    private readonly Camera camera;
    private readonly LegacyVehicle vehicle;

    public LegacySelectorTapTests()
    {
        GameUi.Tree("Interface", root =>
        {
            root.AddComponent<UIManager>();
            LegacyWorkshopInterface.Build(UiFactory.Canvas("Screens", root.Transform, 0).Transform);
        });
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 1f, -10f);
        camera = eye.AddComponent<Camera>();
        vehicle = LegacyVehicle.Build(Vector3.Zero);
        // Runs the first frame with interface, camera and vehicle in place, so no test body starts
        // on a world that has not stepped yet.
        world.World.Step(Frame);
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    private static OficinaManager Manager => OficinaManager.Instance!;

    private Vector2 OnScreen(Component target)
    {
        // Projects against the UI's own screen size, so the point fits the pointer input; the
        // depth in Z is dropped.
        var point = camera.WorldToScreenPoint(target.Transform.Position, world.World.UI.ScreenSize);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>A mouse click (finger 0) at <paramref name="at"/>.</summary>
    private void Click(Vector2 at)
    {
        // Three frames: the pointer arrives, the button goes down, the button comes up. Merging
        // them would hide a change from code that samples the input once a frame.
        var input = world.World.Input;
        input.MousePosition = at;
        world.World.Step(Frame);
        input.SetMouseButton(0, true);
        world.World.Step(Frame);
        input.SetMouseButton(0, false);
        world.World.Step(Frame);
    }

    /// <summary>A finger's quick tap at <paramref name="at"/>.</summary>
    private void Tap(Vector2 at)
    {
        // Finger 3 keeps the touch apart from the mouse, which counts as finger 0. One frame of
        // 1/60 s between press and release keeps it a tap.
        world.World.Input.SetFinger(3, at);
        world.World.Step(Frame);
        world.World.Input.ReleaseFinger(3);
        world.World.Step(Frame);
    }

    [Fact]
    public void ClickingASelectorDuringAVisitOpensItsModuleAndShowsItSelected()
    {
        OficinaManager.StartCustomization(vehicle.Root);
        world.World.Step(Frame);

        Click(OnScreen(vehicle.PaintSelector));

        Assert.Same(vehicle.Paint, Manager.currentModule);
        Assert.IsType<PaintModuleUI>(UIManager.GetScreen<OficinaManagerUI>()!.currentModuleUI);
        // The logged name is the one LegacyVehicle gives the box: the module's name plus "
        // selector", here "Oficina.Legado.Pintura selector".
        Assert.Contains(log.Messages, m => m == OficinaSelectorObject.ClickedLog + vehicle.PaintSelector.GameObject.Name);
        Assert.Same(vehicle.Selected, vehicle.PaintSelector.meshRenderer!.Material);
        Assert.True(vehicle.PaintSelector.meshRenderer.Enabled);
    }

    [Fact]
    public void AFingerTapOnAnotherSelectorMovesTheSelectionThere()
    {
        OficinaManager.StartCustomization(vehicle.Root);
        world.World.Step(Frame);

        Tap(OnScreen(vehicle.PaintSelector));
        // The paint module is still open at this second tap, so the selection has to move across
        // without a step back in between.
        Tap(OnScreen(vehicle.PartsSelector));

        Assert.Same(vehicle.Parts, Manager.currentModule);
        Assert.IsType<PartInstallModuleUI>(UIManager.GetScreen<OficinaManagerUI>()!.currentModuleUI);
        Assert.Same(vehicle.Unselected, vehicle.PaintSelector.meshRenderer!.Material);
        Assert.Same(vehicle.Selected, vehicle.PartsSelector.meshRenderer!.Material);
    }

    [Fact]
    public void ASelectorHiddenWhenSelectedLetsThePartUnderItShow()
    {
        // Set before the visit, so it already applies when the selection is made. The collider
        // must go off along with the renderer, or the invisible box would still take presses.
        vehicle.PaintSelector.visibleOnSelected = false;
        OficinaManager.StartCustomization(vehicle.Root);
        world.World.Step(Frame);

        Click(OnScreen(vehicle.PaintSelector));

        Assert.False(vehicle.PaintSelector.meshRenderer!.Enabled);
        Assert.False(vehicle.PaintSelector.col!.Enabled);
    }

    [Fact]
    public void ATapOnASelectorOutsideAVisitDoesNothing()
    {
        // Selectors are inactive between visits, so this one is enabled by hand; otherwise the tap
        // could miss for that reason and say nothing about the missing visit.
        vehicle.PaintSelector.SetEnabled(true);
        world.World.Step(Frame);

        Tap(OnScreen(vehicle.PaintSelector));

        Assert.Null(Manager.currentModule);
        Assert.False(Manager.IsOnOficina);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith(OficinaSelectorObject.ClickedLog, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSelectorsStandHiddenBetweenVisitsAndTheirCollidersAreTriggers()
    {
        Assert.False(vehicle.PaintSelector.GameObject.ActiveSelf);
        Assert.True(vehicle.PaintSelector.col!.IsTrigger);
        Assert.Equal(0, vehicle.PaintSelector.GameObject.Layer);

        // No frame runs between these calls and their checks, so showing and hiding must happen
        // inside StartCustomization and RequestExit themselves.
        OficinaManager.StartCustomization(vehicle.Root);
        Assert.True(vehicle.PaintSelector.GameObject.ActiveSelf);
        Manager.RequestExit();
        Assert.False(vehicle.PaintSelector.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnNothingLeavesTheOpenModuleAlone()
    {
        OficinaManager.StartCustomization(vehicle.Root);
        world.World.Step(Frame);
        Click(OnScreen(vehicle.PaintSelector));

        Tap(new Vector2(5f, 700f));

        Assert.Same(vehicle.Paint, Manager.currentModule);
    }

    [Fact]
    public void EachIconStandsOverItsIconPointOnTheScreen()
    {
        OficinaManager.StartCustomization(vehicle.Root);
        world.World.Step(Frame);

        foreach (var icon in OficinaWorldSpaceCanvas.Instance!.spawnedItems)
        {
            // The icon's point lies 1 m above its selector box. The rectangle's centre is its
            // corner plus half its size, compared to one decimal place.
            var expected = OnScreen(icon.selectorItem!);
            var box = icon.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
            Assert.Equal(expected.X, box.X + box.Width / 2f, 1);
            Assert.Equal(expected.Y, box.Y + box.Height / 2f, 1);
        }
    }
}
