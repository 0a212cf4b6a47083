using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Selectors;

/// <summary>
/// The real start-up interface (popups, the selector screen) with a loaded progress that a test replaces, and
/// selectors built on their own objects with a spawn point. Records the saves and the log.
/// </summary>
internal sealed class SelectorRig : IDisposable
{
    private readonly TempFolder folder = new();

    public SelectorRig()
    {
        Log = new LogCapture();
        Saves = new LoadEvents();
        Ui = new GameUi(dataPath: folder.Path);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!Saves.Names.Contains("load") && watch.Elapsed < TimeSpan.FromSeconds(20)) Ui.Step();
        Assert.True(Saves.Names.Contains("load"), string.Join("\n", Log.Messages.Take(60)));
        GameDataContent.gamedata = new GameData();
        GameDataContent.tempgamedata = new GameDataTemp();
        Saves.Clear();
    }

    public GameUi Ui { get; }

    public LogCapture Log { get; }

    public LoadEvents Saves { get; }

    public int SaveCount => Saves.Names.Count(n => n == "saved");

    public VehicleSelectorUI Screen => UIManager.GetScreen<VehicleSelectorUI>()!;

    public PopupUI Popup => Ui.Popup;

    public bool PopupOpen => Popup.canvasGroup!.BlocksRaycasts;

    public string PopupText => Popup.messageText!.Content;

    public static VehicleItemInventory Owned(string key, string model)
    {
        var item = VehicleInventoryManager.AddVehicle(InventoryState.Truck(key, model));
        return item;
    }

    public static VehicleItemInventory Rented(string key, string model)
    {
        var item = InventoryState.Truck(key, model);
        item.isAlugado = true;
        return VehicleInventoryManager.AddVehicleAlugado(item);
    }

    public static ReboqueItemInventory Trailer(string key, string model) => ReboqueInventoryManager.AddReboque(InventoryState.Trailer(key, model));

    /// <summary>A selector of type <typeparamref name="T"/> on its own object, awake and started, with a spawn point beside it.</summary>
    public T Selector<T>(Action<T>? setUp = null) where T : Component, new()
    {
        T selector = null!;
        GameUi.Tree(typeof(T).Name, root =>
        {
            var spawn = new GameObject("Spawn Point");
            spawn.Transform.SetParent(root.Transform, false);
            spawn.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            selector = root.AddComponent<T>();
            switch (selector)
            {
                case VehicleSelector truck: truck.spawnPoint = spawn.Transform; break;
                case ReboqueSelector trailer: trailer.spawnPoint = spawn.Transform; break;
            }
            setUp?.Invoke(selector);
        });
        Ui.Step();
        return selector;
    }

    /// <summary>A running freight job, as far as the selectors can tell.</summary>
    public static void StartJob() =>
        ServiceLocator.Get<LogisticJobManager>().currentJob = new FreteJobData { freteScriptableId = "frete-teste", jobState = FreteJobState.Transportando };

    public void ClosePopup()
    {
        Popup.Close();
        Ui.Wait(0.3f);
    }

    /// <summary>Lets screen fades and popups finish.</summary>
    public void Settle() => Ui.Wait(0.3f);

    public void Dispose()
    {
        Saves.Dispose();
        Ui.Dispose();
        Log.Dispose();
        folder.Dispose();
    }
}
