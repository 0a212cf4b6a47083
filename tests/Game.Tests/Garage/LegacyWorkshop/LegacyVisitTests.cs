/*
 * Follows a legacy workshop visit from start to end: what opens, how the back button leads out,
 * and what happens when the vehicle is missing its system or is destroyed. The rig supplies the
 * running interface, and Visit builds a vehicle and starts the visit. The class listens to two
 * static events of OficinaManager and writes them into one list, so a test can check which came,
 * how often and in what order. The last test uses LegacyTruck instead, because it needs trucks
 * tied to inventory items.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Game.Garage;
using Game.Tests.Interface;
using Game.Vehicles;

namespace Game.Tests.Garage.LegacyWorkshop;

public sealed class LegacyVisitTests : IDisposable
{
    private readonly LegacyWorkshopRig rig = new();
    private readonly List<string> events = new();

    /// <summary>
    /// The rig's field initializer has already run here, so whatever the start-up interface raises
    /// while loading is not recorded.
    /// </summary>
    public LegacyVisitTests()
    {
        OficinaManager.OnExit += OnExit;
        OficinaManager.OnApplyCustomization += OnApply;
    }

    /// <summary>
    /// The events are static and would keep this instance listening during later tests, so the
    /// handlers come off first. Doing it before the rig goes also keeps teardown out of the list.
    /// </summary>
    public void Dispose()
    {
        OficinaManager.OnExit -= OnExit;
        OficinaManager.OnApplyCustomization -= OnApply;
        rig.Dispose();
    }

    private static OficinaManagerUI Screen => LegacyWorkshopRig.Screen;

    private void OnExit() => events.Add("exit");

    private void OnApply(VehicleCustomizationSystem system) => events.Add("apply " + system.GameObject.Name);

    [Fact]
    public void AVisitShowsTheScreenTheSelectorsAndOneIconPerIconPoint()
    {
        var vehicle = rig.Visit();

        Assert.True(LegacyWorkshopRig.Manager.IsOnOficina);
        Assert.Same(vehicle.System, LegacyWorkshopRig.Manager.customizationSystem);
        Assert.True(Screen.IsShown);
        Assert.Equal(1f, LegacyWorkshopRig.IconLayer.canvasGroup!.Alpha);
        Assert.True(vehicle.PartsSelector.GameObject.ActiveSelf && vehicle.PartsSelector.IsShowing);
        // One icon for each of the modules LegacyVehicle builds. The labels show display text,
        // while the modules were given names such as "Oficina.Legado.LuzesTeto".
        Assert.Equal(4, LegacyWorkshopRig.IconLayer.spawnedItems.Count);
        Assert.Equal(["Luzes de teto", "Suspensão dianteira", "Pintura da cabine", "Skins"],
            LegacyWorkshopRig.IconLayer.spawnedItems.Select(icon => icon.label!.Content));

        // Showing again, or spawning one point's icon again, adds none.
        vehicle.Icons.ShowItems();
        // Spawning has to recognise a point that already has an icon, or the count would grow to 5
        // here.
        LegacyWorkshopRig.IconLayer.SpawnItem(vehicle.Icons.oficinaSelectorVehicleItems[0]);
        Assert.Equal(4, LegacyWorkshopRig.IconLayer.spawnedItems.Count);
    }

    [Fact]
    public void AnIconPointWithoutAModuleGetsNoIconAndAWarning()
    {
        var vehicle = rig.Visit();
        // The point belongs to no vehicle and its module is left unset. It must be skipped with a
        // warning, leaving the visit's 4 icons in place.
        var point = new GameObject("Loose point").AddComponent<OficinaSelectorVehicleItem>();

        LegacyWorkshopRig.IconLayer.SpawnItem(point);

        Assert.Equal(4, LegacyWorkshopRig.IconLayer.spawnedItems.Count);
        Assert.Contains(rig.Log.Messages, m => m.Contains(OficinaWorldSpaceCanvas.NoModuleWarning));
        Assert.True(vehicle.System.IsAlive());
    }

    [Fact]
    public void PressingAnIconOpensItsModuleAndHidesTheIcons()
    {
        var vehicle = rig.Visit();
        var paintIcon = LegacyWorkshopRig.IconLayer.spawnedItems.Single(icon => icon.label!.Content == "Pintura da cabine");

        // Calls the icon's handler directly, so this covers what follows a press and not whether
        // the press reaches the icon.
        paintIcon.OnClick_OpenOficinaItem();

        Assert.Same(vehicle.Paint, LegacyWorkshopRig.Manager.currentModule);
        Assert.IsType<PaintModuleUI>(Screen.currentModuleUI);
        Assert.True(OficinaManagerUI.IsShowingModule);
        // The icons are hidden through the layer's alpha, and closing the module brings them back
        // the same way; they are not removed until the visit ends.
        Assert.Equal(0f, LegacyWorkshopRig.IconLayer.canvasGroup!.Alpha);
        Assert.Same(vehicle.Selected, vehicle.PaintSelector.meshRenderer!.Material);
        Assert.Same(vehicle.Unselected, vehicle.PartsSelector.meshRenderer!.Material);
    }

    [Fact]
    public void BackClosesTheModuleFirstThenAsksAndLeavingEndsTheVisitOnce()
    {
        var vehicle = rig.Visit();
        var returnTo = UIManager.GetScreen<VehicleSelectorUI>()!;
        // The screen to return to is set by the caller. Leaving must show it and then clear the
        // reference, so that a later visit does not return to it by mistake.
        Screen.OnExitScreen = returnTo;
        Screen.OpenModuleContent(vehicle.Parts);

        // With a module open, back means closing that module: no popup, and the visit goes on. It
        // takes the next press to ask about leaving.
        rig.Ui.Click(Screen.backButton!);
        rig.Ui.Wait(0.3f);
        Assert.Null(Screen.currentModuleUI);
        Assert.False(OficinaManagerUI.IsShowingModule);
        Assert.Equal(1f, LegacyWorkshopRig.IconLayer.canvasGroup!.Alpha);
        Assert.False(rig.PopupOpen);
        Assert.True(LegacyWorkshopRig.Manager.IsOnOficina);

        rig.Ui.Click(Screen.backButton!);
        rig.Ui.Wait(0.3f);
        Assert.True(rig.PopupOpen);
        Assert.Equal("Deseja sair da oficina?", rig.PopupText);
        // The question alone must not end anything; both events wait for the answer.
        Assert.Empty(events);

        rig.Confirm();

        // Apply comes before exit, while the system is still known; afterwards the manager's
        // customizationSystem is null. The exact list also shows that neither event came twice.
        Assert.Equal(["apply Legacy Vehicle", "exit"], events);
        Assert.False(LegacyWorkshopRig.Manager.IsOnOficina);
        Assert.Null(LegacyWorkshopRig.Manager.customizationSystem);
        Assert.False(Screen.IsShown);
        Assert.Empty(LegacyWorkshopRig.IconLayer.spawnedItems);
        Assert.Equal(0f, LegacyWorkshopRig.IconLayer.canvasGroup.Alpha);
        Assert.False(vehicle.PartsSelector.GameObject.ActiveSelf);
        Assert.True(returnTo.IsVisible);
        Assert.Null(Screen.OnExitScreen);
    }

    [Fact]
    public void BackWhileTheScreenIsHiddenDoesNothing()
    {
        // No visit was started, so the screen is not shown. The handler is called directly and has
        // to notice this itself, or it would open the exit question.
        Screen.OnClickBack();
        rig.Ui.Wait(0.3f);

        Assert.False(rig.PopupOpen);
        Assert.Empty(events);
    }

    [Fact]
    public void AVehicleThatGoesAwayDuringItsVisitEndsTheVisitAndClosesTheScreen()
    {
        var vehicle = rig.Visit();
        Screen.OpenModuleContent(vehicle.Paint);

        Engine.Objects.EngineObject.Destroy(vehicle.Root);
        // Gives the destruction and the manager's reaction two frames to play out.
        rig.Ui.Step(2);

        // There is no "apply" entry here, unlike on a normal exit: the vehicle to apply to is
        // gone.
        Assert.Equal(["exit"], events);
        Assert.False(LegacyWorkshopRig.Manager.IsOnOficina);
        Assert.False(Screen.IsShown);
        Assert.Null(Screen.currentModuleUI);
        Assert.Empty(LegacyWorkshopRig.IconLayer.spawnedItems);
    }

    [Fact]
    public void AVehicleWithoutACustomizationSystemEndsTheVisitAtOnce()
    {
        var plain = new GameObject("Plain truck");

        // The checks follow without a frame in between, so StartCustomization itself must end the
        // visit and raise the exit event.
        OficinaManager.StartCustomization(plain);

        Assert.Equal(["exit"], events);
        Assert.False(LegacyWorkshopRig.Manager.IsOnOficina);
        Assert.False(Screen.IsShown);
    }

    [Fact]
    public void LeavingReloadsEveryLiveTruckOfTheSameSaveKeyFromTheEditedCopy()
    {
        // The display copy and the driven truck share this one item. The other item has the same
        // scriptableObjectKey but another saveKey, so reloading by model instead of by save key
        // would wrongly repaint the third truck.
        var item = new VehicleItemInventory { saveKey = "truck-a", scriptableObjectKey = "113HFRONTAL" };
        var other = new VehicleItemInventory { saveKey = "truck-b", scriptableObjectKey = "113HFRONTAL" };
        var copy = LegacyTruck("Display copy", item);
        var driven = LegacyTruck("Driven truck", item);
        var stranger = LegacyTruck("Other truck", other);
        var blue = new Color(0.1f, 0.2f, 0.9f, 1f);
        LegacyWorkshopRig.User.pMoney = 700;

        OficinaManager.StartCustomization(copy.root);
        Screen.OpenModuleContent(copy.paint);
        var picker = ((PaintModuleUI)Screen.currentModuleUI!).colorPicker!;
        picker.SetColor(blue, false);
        // Read back from the picker instead of reusing blue, so the comparisons rest on the colour
        // the picker actually holds.
        var shown = picker.GetCurrentColor();
        Assert.Equal(shown, copy.paint.currentColor);
        // Goes straight to the confirmed exit, without the back button and its question.
        Screen.ConfirmExit();

        Assert.Contains("\"b\":0.9", item.customizationJson);
        Assert.True(driven.paint.IsSavedColor(shown));
        Assert.Equal(shown, driven.paint.currentColor);
        Assert.False(stranger.paint.IsSavedColor(shown));
        // Painting is free here: the 700 stay untouched, and leaving makes a single save.
        Assert.Equal(700, LegacyWorkshopRig.User.pMoney);
        Assert.Equal(1, rig.SaveCount);
    }

    /// <summary>A truck's object data holding <paramref name="item"/> with the legacy system and a paint module below it, loaded as the owner's.</summary>
    private (GameObject root, PaintCustomizationModule paint) LegacyTruck(string name, VehicleItemInventory item)
    {
        PaintCustomizationModule paint = null!;
        var root = GameUi.Tree(name, go =>
        {
            go.Transform.Position = new Vector3(0f, 0f, 60f);
            go.AddComponent<VehicleObjectData>();
            var body = new GameObject("Legacy");
            body.Transform.SetParent(go.Transform, false);
            // Uses VehicleCustomization and not KeptLegacySystem, because this test has to see the
            // JSON arrive in the inventory item.
            body.AddComponent<VehicleCustomization>();
            var module = new GameObject("Paint");
            module.Transform.SetParent(body.Transform, false);
            paint = module.AddComponent<PaintCustomizationModule>();
            paint.moduleData = new VehicleCustomizationModuleData { Id = "paint", Name = "Pintura" };
        });
        // One frame runs after building, so the item is loaded into objects that are already part
        // of the running world.
        rig.Ui.Step();
        root.GetComponent<VehicleObjectData>()!.LoadFromLocalData(item);
        return (root, paint);
    }
}
