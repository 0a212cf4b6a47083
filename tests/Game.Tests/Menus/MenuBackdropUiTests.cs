/*
 * Runs the whole game with its menu and checks the 3D backdrop behind it: camera, scenarios and
 * displayed truck together. The constructor starts the game on a temporary data folder and waits
 * until the menu is ready and the truck has come to rest, a state the first test relies on. Static
 * properties look up the live menu objects at each access, so they follow a truck that is replaced
 * during a test. Input goes through the simulated mouse or through clicks on the real menu
 * buttons.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Menus;
using Game.Tests.Interface;
using Kits.CameraRig;

namespace Game.Tests.Menus;

public sealed class MenuBackdropUiTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    public MenuBackdropUiTests()
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Motorista"]);
        var world = ui.World;
        // Steps until the menu reports itself ready, but for no more than 20 seconds of real time,
        // so a menu that never gets ready cannot keep the test running forever.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!GameMenuController.IsMenuInitialized && watch.Elapsed < TimeSpan.FromSeconds(20)) world.Step();
        // Game time for the truck to settle on its wheels and be frozen, which the first test
        // checks at once.
        ui.Wait(4.5f);
    }

    public void Dispose()
    {
        // The game goes first, because its data path lies in the folder deleted after it.
        ui.Dispose();
        folder.Dispose();
    }

    private static MainMenuPanel Menu => GameMenuController.Instance!.mainMenuPanel!;

    private static MenuScenarioManager Scenarios => MenuScenarioManager.Instance!;

    private static FreeLookCamera Rig => EngineObject.FindObjectOfType<MainMenuOrbitCamera>()!.GetComponent<FreeLookCamera>()!;

    private static VehicleGarage BackdropGarage => GameMenuController.Instance!.vehicleGarage!;

    private static GameObject? BackdropTruck => BackdropGarage.currentVehicle;

    private static string? BackdropKey => BackdropGarage.CurrentVehicleData?.scriptableObjectKey;

    /// <summary>
    /// Presses at one point, moves in equal parts and lifts. With 6 frames the pointer goes 1/6 of
    /// the way per step and ends exactly at from + by. The closing second lets the camera's input
    /// die away, so the angle read afterwards no longer changes.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, int frames = 6)
    {
        var input = ui.World.Input;
        input.MousePosition = from;
        input.SetMouseButton(0, true);
        ui.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.MousePosition = from + by * i / frames;
            ui.Step();
        }
        input.SetMouseButton(0, false);
        ui.Step();
        ui.Wait(1f);
    }

    /// <summary>
    /// Checks each scenario and not just the current key, so one left on behind the default would
    /// be noticed.
    /// </summary>
    private static void AssertDefaultScenarioAlone()
    {
        Assert.Equal(MenuBackdrops.MainMenuKey, Scenarios.currentKey);
        foreach (var (key, scenario) in Scenarios.scenarios) Assert.Equal(key == MenuBackdrops.MainMenuKey, scenario.isEnabled);
    }

    [Fact]
    public void DraggingTheBackdropTurnsTheCameraAndAfterTheSettingsTheDefaultScenarioIsBackWithTheTruck()
    {
        AssertDefaultScenarioAlone();
        var truck = BackdropTruck;
        Assert.True(truck.IsAlive() && truck.ActiveInHierarchy);
        Assert.Equal("113HFRONTAL", BackdropKey);
        Assert.Equal(140f, Rig.XAxis.Value);
        // Settled on its wheels and frozen there: a still backdrop steps no physics.
        Assert.True(DisplayCopyRest.IsFrozen(truck));
        Assert.True(truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(truck.Transform.Position.Y is > -0.1f and < 0.3f);

        Assert.Equal(GameMenuController.BackdropFramesPerSecond, RenderSettings.StillViewRate);
        var input = ui.World.Input;
        input.MousePosition = new Vector2(1000f, 450f);
        input.SetMouseButton(0, true);
        ui.Step();
        input.MousePosition = new Vector2(1060f, 450f);
        ui.Step();
        // Turning, the backdrop is drawn every frame; settled, at the menu's low rate again.
        Assert.Equal(0f, RenderSettings.StillViewRate);
        // The button is still down from above, so this continues the same drag: 60 + 90 = 150
        // pixels, at most 45 degrees at 0.3 per pixel. Damping after the lift takes a part of it,
        // hence the lower bound of 100 pixels.
        Drag(new Vector2(1060f, 450f), new Vector2(90f, 0f));
        Assert.Equal(GameMenuController.BackdropFramesPerSecond, RenderSettings.StillViewRate);
        float turned = Rig.XAxis.Value;
        Assert.InRange(turned, 140f + 0.3f * 100f, 140f + 0.3f * 150f);

        // A drag that starts on the menu's column turns nothing.
        Drag(new Vector2(260f, 600f), new Vector2(300f, 0f));
        Assert.Equal(turned, Rig.XAxis.Value);

        ui.Click(Menu.menuButtons.Options!);
        ui.Wait(0.3f);
        var settings = UIManager.GetScreen<SettingsMainMenuPanel>()!;
        Assert.True(settings.IsVisible);
        // The same starting point turned the camera before; with the settings open it must not.
        Drag(new Vector2(1000f, 450f), new Vector2(150f, 0f));
        Assert.Equal(turned, Rig.XAxis.Value);
        ui.Click(settings.backButton!);
        ui.Wait(0.3f);

        Assert.False(settings.IsVisible);
        Assert.True(Menu.IsVisible);
        AssertDefaultScenarioAlone();
        // The same instance must still be there: going through the settings does not rebuild the
        // truck.
        Assert.Same(truck, BackdropTruck);
        Assert.True(truck.ActiveInHierarchy);
        Assert.Equal(turned, Rig.XAxis.Value);
    }

    [Fact]
    public void BackFromAnotherScenarioTheMainMenuShowsItsOwnWithTheNewlySelectedTruck()
    {
        // Kept to check later that the old truck is destroyed and not merely hidden.
        var first = BackdropTruck!;
        Scenarios.SetEnableCenario(MenuBackdrops.GarageKey);

        var other = VehicleInventoryManager.AddVehicleFromScriptable(VehicleDataListSO.GetDataList()!.GetVehicle("R4406x4")!);
        VehicleInventoryManager.SetPlayerSelectedVehicle(other.saveKey);
        GameMenuController.Instance!.OpenMainMenu();
        ui.Step();

        AssertDefaultScenarioAlone();
        Assert.Equal("R4406x4", BackdropKey);
        Assert.False(first.IsAlive());
        Assert.True(BackdropTruck!.ActiveInHierarchy);
        // A single vehicle controller in the world means that the replaced truck left nothing
        // behind.
        Assert.Single(EngineObject.FindObjectsOfType<Kits.VehiclePhysics.VehicleController>());
        Assert.False(DisplayCopyRest.IsFrozen(BackdropTruck));

        // The new truck settles on its wheels and freezes there too.
        ui.Wait(DisplayCopyRest.FreezeAfter + 0.5f);
        Assert.True(DisplayCopyRest.IsFrozen(BackdropTruck));
        // Settling may shift the truck a little, so it has to lie within half a unit of the spawn
        // point and not exactly on it.
        Assert.True(Vector3.Distance(Scenarios.GetSpawnPoint(MenuBackdrops.MainMenuKey)!.Position, BackdropTruck.Transform.Position) < 0.5f);
    }
}
