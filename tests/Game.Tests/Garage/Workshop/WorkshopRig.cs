using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Oficina;
using Game.Tests.Interface;
using Game.Tests.Vehicles;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// The booted game with a truck workshop: a visit instance over flat ground and the workshop canvas with its store
/// strip and module screens among the registered screens. A visit runs on a display copy of an owned truck.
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
        Canvas = UIManager.GetScreen<OficinaCanvas>() ?? BuildCanvas();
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

    /// <summary>The workshop canvas as a scene would hold it, under the interface root so the registry finds it.</summary>
    private static OficinaCanvas BuildCanvas()
    {
        var manager = ServiceLocator.Get<UIManager>();
        OficinaCanvas? built = null;
        var root = GameUi.Tree("Workshop Interface", go =>
        {
            go.Transform.SetParent(manager.Transform, false);
            var canvas = UiFactory.Canvas("Workshop Canvas", go.Transform, 10);
            var screen = UiFactory.Element("OficinaCanvas", canvas.Transform);
            screen.GetComponent<RectTransform>()!.Stretch();
            screen.AddComponent<CanvasGroup>();
            built = screen.AddComponent<OficinaCanvas>();
            built.backButton = UiFactory.Button(screen.Transform, "Back", "Garagem.Anterior", UiTheme.Secondary, UiTheme.Text);
            UiFactory.RectOf(built.backButton).Place(Vector2.Zero, new Vector2(160f, 56f), new Vector2(20f, 16f));

            var strip = UiFactory.Panel(screen.Transform, "OficinaStoreUI", UiTheme.Card, UiTheme.CornerRadius);
            UiFactory.RectOf(strip).Place(new Vector2(1f, 1f), new Vector2(420f, 80f), new Vector2(-20f, -20f));
            strip.GameObject.AddComponent<CanvasGroup>();
            var store = strip.GameObject.AddComponent<OficinaStoreUI>();
            store.priceText = UiFactory.Label(strip.Transform, "Price", "", UiTheme.BodySize);
            UiFactory.RectOf(store.priceText).Stretch(16f, 0f, 200f, 0f);
            store.buyButton = UiFactory.Button(strip.Transform, "Buy", "Texto.Comprar", UiTheme.Accent, UiTheme.OnAccent);
            UiFactory.RectOf(store.buyButton).Place(new Vector2(1f, 0.5f), new Vector2(170f, 56f), new Vector2(-12f, 0f));
            built.store = store;

            WorkshopModuleScreens.Build(screen.Transform);
        });
        manager.Initialize();
        return built!;
    }
}
