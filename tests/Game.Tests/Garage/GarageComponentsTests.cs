/*
 * Exercises four components on objects built by hand instead of the game's scenes. The details
 * panel is filled from one vehicle entry, the truck's data component is fed good and bad JSON, the
 * display spawner is stepped through its delay and switched off and on, and the menu controller
 * opens and closes garages and stores sitting on its own object. The tests share a world and an
 * inventory state, which xUnit makes anew for each test by creating a new instance. Much of the
 * state lies behind static managers and the service locator, so it is set up before the component
 * that reads it is enabled.
 */
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Tests.Interface;
using Game.Vehicles;

namespace Game.Tests.Garage;

/// <summary>The details panel, the truck's data component, the local display spawner and the in-play menu controller, each on its own.</summary>
public sealed class GarageComponentsTests : IDisposable
{
    /// <summary>
    /// Built before the inventory state and disposed after it, so the inventory lives wholly within
    /// the world's lifetime.
    /// </summary>
    private readonly CustomizationWorld world = new();
    private readonly InventoryState inventory = new();

    public void Dispose()
    {
        inventory.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The text sits on the content object itself, so hiding the content hides the value with it.
    /// </summary>
    private static VehicleInfoSpecs.VehicleInfoItem Row(GameObject parent, string key, VehicleInfoSpecs.VehicleInfoItem.Type type)
    {
        var content = new GameObject(key);
        content.Transform.SetParent(parent.Transform, false);
        return new VehicleInfoSpecs.VehicleInfoItem { key = key, type = type, content = content, value = content.AddComponent<Text>() };
    }

    /// <summary>
    /// A row finds its value by exact key, and its type picks the unit. Potencia occurs twice and
    /// the later 540 replaces 400; lower-case "torque" is a different key, so Torque stays at 2700
    /// and does not become 1.
    /// </summary>
    [Fact]
    public void ThePanelShowsEachKnownDetailWithItsUnitTheLastOfARepeatedKeyAndHidesTheRest()
    {
        // The culture belongs to the thread and outlives the test. It is restored in the finally
        // block, since a failed assertion would otherwise leave pt-BR to whatever runs there next.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pt-BR");
        try
        {
            var panel = new GameObject("details");
            var panelDetails = panel.AddComponent<VehicleInfoSpecs>();
            panelDetails.vehicleName = new GameObject("name").AddComponent<Text>();
            panelDetails.traction = new GameObject("traction").AddComponent<Text>();
            // One row per enum member, in value order and keyed by the member's name, which fixes
            // the order of the expected texts. The added row asks for a key the entry lacks; its
            // Torque type shows that having a unit does not keep a row visible.
            panelDetails.vehicleInfoItems = Enum.GetValues<VehicleInfoSpecs.VehicleInfoItem.Type>().Select(t => Row(panel, t.ToString(), t))
                .Append(Row(panel, "Missing", VehicleInfoSpecs.VehicleInfoItem.Type.Torque)).ToArray();
            var entry = new VehicleDataSO
            {
                previewName = "Titã 540 6x4",
                tractionAxleType = TractionAxleType.AWD_6x6,
                vehicleInfoSpecs =
                [
                    new() { key = "None", value = "A" },
                    new() { key = "Litros", value = "600" },
                    new() { key = "Peso", value = "9.900" },
                    new() { key = "Potencia", value = "400" },
                    new() { key = "Potencia", value = "540" },
                    new() { key = "Torque", value = "2700" },
                    new() { key = "Pressao", value = "8,5" },
                    new() { key = "torque", value = "1" },
                ],
            };

            panelDetails.UpdateInfos(entry);

            Assert.Equal("Titã 540 6x4", panelDetails.vehicleName.Content);
            // The axle type decides, not the name: the preview name says 6x4 while AWD_6x6 gives
            // 6x6.
            Assert.Equal("6x6", panelDetails.traction.Content);
            // None has no unit but keeps the separating space, hence "A ". Values are text passed
            // through unchanged, so "9.900" and "8,5" keep their separators.
            Assert.Equal(new[] { "A ", "600 L", "9.900 Kg", "540 Hp", "2700 Nm", "8,5 Bar", "" }, panelDetails.vehicleInfoItems.Select(r => r.value!.Content));
            Assert.Equal(new[] { true, true, true, true, true, true, false }, panelDetails.vehicleInfoItems.Select(r => r.content!.ActiveSelf));
            Assert.Equal("", new VehicleDataSO { tractionAxleType = (TractionAxleType)42 }.GetTractionDisplayName());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The three ways of loading differ in what they announce: LoadFromJson replaces the record
    /// without raising OnDataLoaded, LoadFromGameServer raises it with the owner flag, and
    /// LoadFromLocalData raises it with true.
    /// </summary>
    [Fact]
    public void TheTrucksDataReadsJsonKeepsItsRecordOnBadJsonAndTheOwnerKeepsItsOwnItem()
    {
        var own = VehicleInventoryManager.AddVehicle(InventoryState.Truck("mine", "R4406x4"));
        own.fuelAmount = 0.25f;
        var data = new GameObject("truck").AddComponent<VehicleObjectData>();
        var loads = new List<bool>();
        data.OnDataLoaded += loads.Add;
        // Shares the save key "mine" with the owned truck but holds 0.9 fuel against 0.25, so the
        // fuel tells which record was loaded.
        var copy = new VehicleItemInventory(own) { fuelAmount = 0.9f };
        string json = new VehicleObjectData { data = copy }.ToJson();
        Assert.Contains("\"scriptableObjectKey\":\"R4406x4\"", json);

        data.LoadFromJson(json);
        Assert.Equal("mine", data.saveKey);
        Assert.Equal(0.9f, data.data!.fuelAmount);
        var kept = data.data;

        // The capture starts after the good load, so it counts the bad input alone. The two broken
        // texts log invalid JSON; the one a character over MaxJsonLength logs the limit instead.
        using var log = new LogCapture();
        data.LoadFromJson("{ not json");
        data.LoadFromGameServer("[1, 2", isOwner: false);
        data.LoadFromGameServer(new string('x', VehicleObjectData.MaxJsonLength + 1), isOwner: true);
        data.LoadFromJson("");
        Assert.Same(kept, data.data);
        Assert.Equal(2, log.Count("JSON inválido"));
        Assert.Equal(1, log.Count("o limite é"));
        Assert.Empty(loads);

        // The same JSON has two outcomes: a non-owner gets a separate record, while the owner gets
        // the very item in the inventory, so changes made through the truck reach that item.
        data.LoadFromGameServer(json, isOwner: false);
        Assert.NotSame(own, data.data);
        data.LoadFromGameServer(json, isOwner: true);
        Assert.Same(own, data.data);
        Assert.Equal(new[] { false, true }, loads);

        // An argument that is no record is ignored without an event; a record is taken by
        // reference, not copied.
        data.LoadFromLocalData("not a record");
        Assert.Same(own, data.data);
        data.LoadFromLocalData(copy);
        Assert.Same(copy, data.data);
        Assert.Equal(new[] { false, true, true }, loads);
    }

    [Fact]
    public void TheLocalDisplayShowsTheSelectedTruckAfterAQuarterSecondTheJobsRentedOneDuringSuchAJobAndFollowsWhenEnabledAgain()
    {
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("a", "113HFRONTAL"));
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("b", "R4406x4"));
        var display = GameUi.Tree("display", root => root.AddComponent<VehicleLocalSpawner>().spawnPoint = root.Transform).GetComponent<VehicleLocalSpawner>()!;
        world.Game.World.Step();
        Assert.False(display.initialized);
        Assert.Null(display.currentVehicle);

        // The extra 0.05 seconds carries the steps safely past the delay, after the single step
        // above has shown that nothing appears early.
        world.Game.World.StepSeconds(VehicleLocalSpawner.FirstShowDelay + 0.05f);
        Assert.True(display.initialized);
        Assert.Equal("a", display.currentVehicle!.GetComponent<TruckInstance>()!.inventoryData!.saveKey);

        VehicleInventoryManager.SetPlayerSelectedVehicle("b");
        // The spawner finds the job through the service locator, so the manager is registered
        // before the display is enabled again.
        var jobs = GameUi.Tree("jobs", root => root.AddComponent<LogisticJobManager>()).GetComponent<LogisticJobManager>()!;
        ServiceLocator.Register(jobs);
        jobs.currentJob = new FreteJobData
        {
            freteScriptableId = "TRANSPAULISTALOGISTICA_AEROTECNICAVALE_ELETRONICOS",
            jobState = FreteJobState.Transportando,
            isVehicleAlugado = true,
            vehicleAlugado = new VehicleItemInventory { saveKey = "job", scriptableObjectKey = "PIONEIRO4606x2", isAlugado = true },
        };
        var first = display.currentVehicle;
        // Switching the object off and on makes the display choose again, and the job's rented
        // truck now goes before the selected "b".
        display.GameObject.SetActive(false);
        display.GameObject.SetActive(true);
        world.Game.World.Step();
        Assert.False(first.IsAlive());
        Assert.Equal("job", display.currentVehicle!.GetComponent<TruckInstance>()!.inventoryData!.saveKey);

        // The rent fields stay filled, so the state alone sends the display back to "b". No step
        // follows, which shows that a display already initialized does not wait for FirstShowDelay
        // again.
        jobs.currentJob.jobState = FreteJobState.Completado;
        display.GameObject.SetActive(false);
        display.GameObject.SetActive(true);
        Assert.Equal("b", display.currentVehicle!.GetComponent<TruckInstance>()!.inventoryData!.saveKey);
    }

    /// <summary>
    /// The camera starts switched off, so finding it active later proves that the controller turned
    /// it on.
    /// </summary>
    private static GameplayMenuController MenuController()
    {
        var root = GameUi.Tree("GameplayMenuController", go =>
        {
            var camera = new GameObject("MenuCamera");
            camera.Transform.SetParent(go.Transform, false);
            camera.SetActive(false);
            var controller = go.AddComponent<GameplayMenuController>();
            controller.cameraScene = camera;
            controller.staticAmbient = go.AddComponent<StaticAmbient>();
            controller.vehicleGarage = go.AddComponent<VehicleGarage>();
            controller.trailerGarage = go.AddComponent<TrailerGarage>();
            controller.vehicleStore = go.AddComponent<VehicleStore>();
            controller.reboqueStore = go.AddComponent<ReboqueStore>();
        });
        return root.GetComponent<GameplayMenuController>()!;
    }

    [Fact]
    public void AGarageOrStoreClosingRunsTheCallersActionUnderTheMenuSetUpAndSwitchesItOffAfterwards()
    {
        var menu = MenuController();
        var seen = new List<string>();
        // Notes the state at the moment the action runs. Three times True means that set-up,
        // camera and ambient were all still on, so the action comes before the switching off.
        void Action(string name) => seen.Add($"{name}:{menu.IsMenuSetupActive}:{menu.cameraScene!.ActiveSelf}:{menu.staticAmbient!.IsActive}");
        Assert.False(menu.IsMenuSetupActive);
        Assert.False(menu.staticAmbient!.IsActive);

        menu.StartTruckGarage(() => Action("truck garage"));
        Assert.True(menu.IsMenuSetupActive && menu.cameraScene!.ActiveSelf && menu.staticAmbient.IsActive);
        menu.vehicleGarage!.Exit();
        // A second Exit must not run the action again: "truck garage" appears once in the list
        // checked below.
        menu.vehicleGarage.Exit();
        Assert.False(menu.IsMenuSetupActive || menu.cameraScene.ActiveSelf || menu.staticAmbient.IsActive);

        menu.StartTrailerGarage(() => Action("trailer garage"));
        menu.trailerGarage!.Exit();
        menu.StartStore(() => Action("truck store"));
        menu.vehicleStore!.Exit();
        Assert.Equal(new[] { "truck garage:True:True:True", "trailer garage:True:True:True", "truck store:True:True:True" }, seen);

        // Without an action only the trailer store switches the set-up off on its own.
        menu.StartTrailerStore(null);
        menu.reboqueStore!.Exit();
        Assert.False(menu.IsMenuSetupActive);
        // Opened without an action, the truck garage leaves the set-up on after its own Exit, and
        // the caller has to end it with menu.Exit.
        menu.StartTruckGarage(null);
        menu.vehicleGarage.Exit();
        Assert.True(menu.IsMenuSetupActive);
        menu.Exit();
        Assert.False(menu.IsMenuSetupActive);
    }

    [Fact]
    public void DisablingTheControllerLeavesTheOpenGarageWhoseActionRunsAndTheSetUpGoesOff()
    {
        var menu = MenuController();
        int ran = 0;
        // The actions add 1 and 10, so the total tells them apart: 11 means one run each, while a
        // repeated run would give 12 or 21.
        menu.StartTruckGarage(() => ran++);
        menu.StartTrailerStore(() => ran += 10);

        menu.Enabled = false;

        Assert.Equal(11, ran);
        Assert.False(menu.IsMenuSetupActive);
        Assert.False(menu.cameraScene!.ActiveSelf);
        // A second round of enabling and disabling finds nothing open, so the total stays at 11.
        menu.Enabled = true;
        menu.Enabled = false;
        Assert.Equal(11, ran);
    }
}
