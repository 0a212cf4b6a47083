using System.Numerics;
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Oficina;
using Game.Tests.Interface;
using Game.Tests.Vehicles;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// The booted game with a truck workshop of its own over flat ground, opening the game's workshop canvas with its
/// store strip and module screens. A visit runs on a display copy of an owned truck.
/// </summary>
internal sealed class WorkshopRig : IDisposable
{
    private readonly TempFolder folder = new();

    public WorkshopRig()
    {
        Ui = new GameUi(dataPath: folder.Path);
        Ui.Wait(0.5f);
        GameDataManager.Save(false);
        TestTrucks.FlatGround();
        Canvas = UIManager.GetScreen<OficinaCanvas>()!;
        var workshop = new GameObject("Workshop");
        var spawn = new GameObject("Spawn Point").Transform;
        spawn.Position = new Vector3(0f, 0.6f, 0f);
        Visit = workshop.AddComponent<TruckOficinaInstance>();
        Visit.spawnPoint = spawn;
        Ui.Step();
    }

    public GameUi Ui { get; }

    public OficinaCanvas Canvas { get; }

    public TruckOficinaInstance Visit { get; }

    public OficinaStoreUI Store => Canvas.store!;

    public TruckCustomizationData Record => Visit.truckCustomizationController!.customGameData;

    public static int Money
    {
        get => GameDataManager.CurrentGameData.user.pMoney;
        set => GameDataManager.CurrentGameData.user.pMoney = value;
    }

    public static VehicleItemInventory Own(string model) =>
        VehicleInventoryManager.AddVehicleFromScriptable(VehicleDataListSO.GetDataList()!.GetVehicle(model)!);

    /// <summary>Starts a visit of <paramref name="data"/> and steps until its overview is up.</summary>
    public void Enter(object? data)
    {
        Visit.EnterOficina(data);
        Ui.StepUntil(() => Canvas.oficinaInstance == Visit && Canvas.IsVisible && Visit.truckCustomizationController is { Initialized: true }, "the workshop's overview");
    }

    public T Module<T>(string moduleId) where T : ModuleBase => (T)Visit.GetCurrentModules()[moduleId];

    /// <summary>Opens the module's screen as its icon does and waits for its fade-in; the screen is the one the canvas picked.</summary>
    public T Open<T>(string moduleId) where T : ModuleScreenBase
    {
        Canvas.StartModule(Visit.GetCurrentModules()[moduleId]);
        Ui.Wait(0.3f);
        return Assert.IsType<T>(Canvas.currentModuleScreen);
    }

    /// <summary>The back button: closes the open module screen, else ends the visit.</summary>
    public void Back()
    {
        Canvas.OnBackPressed();
        Ui.Step();
    }

    /// <summary>Presses the store strip's buy button when it shows.</summary>
    public void Buy()
    {
        Assert.True(Store.buyButton!.GameObject.ActiveInHierarchy, "the buy button shows");
        Store.OnBuyButtonPressed();
        Ui.Step();
    }

    public bool BuyShown => Store.buyButton!.GameObject.ActiveInHierarchy;

    public string PriceShown => Store.priceText!.Content;

    /// <summary>The owned truck of <paramref name="saveKey"/> as the save file holds it.</summary>
    public static VehicleItemInventory Saved(string saveKey) =>
        GarageFlowTests.Written().vehicleInventory.vehicles.Single(v => v.saveKey == saveKey);

    public void Dispose()
    {
        Ui.Dispose();
        folder.Dispose();
    }
}
