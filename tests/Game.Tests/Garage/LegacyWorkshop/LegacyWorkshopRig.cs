using System.Numerics;
using Engine.Logging;
using Game.Core;
using Game.Garage;
using Game.Tests.Interface;

namespace Game.Tests.Garage.LegacyWorkshop;

/// <summary>
/// The real start-up interface (popups, the legacy workshop's screen, manager and icon layer, the menu scene's
/// workshop beside the selectors) with a loaded progress, and a test vehicle visited in the workshop. Records the
/// saves and the log.
/// </summary>
internal sealed class LegacyWorkshopRig : IDisposable
{
    private readonly TempFolder folder = new();

    public LegacyWorkshopRig()
    {
        Log = new LogCapture();
        Saves = new LoadEvents();
        Ui = new GameUi(dataPath: folder.Path);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!Saves.Names.Contains("load") && watch.Elapsed < TimeSpan.FromSeconds(20)) Ui.Step();
        Assert.True(Saves.Names.Contains("load"), string.Join("\n", Log.Messages.Take(60)));
        Saves.Clear();
    }

    public GameUi Ui { get; }

    public LogCapture Log { get; }

    public LoadEvents Saves { get; }

    public int SaveCount => Saves.Names.Count(n => n == "saved");

    public static UserData User => GameDataManager.CurrentGameData.user;

    public static OficinaManager Manager => OficinaManager.Instance!;

    public static OficinaManagerUI Screen => UIManager.GetScreen<OficinaManagerUI>()!;

    public static OficinaElementsUI.BuyAndInstall Strip => Screen.ElementsUI!.buyAndInstall;

    public static OficinaWorldSpaceCanvas IconLayer => OficinaWorldSpaceCanvas.Instance!;

    public PopupUI Popup => Ui.Popup;

    public bool PopupOpen => Popup.canvasGroup!.Alpha > 0f;

    public string PopupText => Popup.messageText!.Content;

    /// <summary>A test vehicle on the workshop's floor with a visit started on it.</summary>
    public LegacyVehicle Visit(string json = "")
    {
        var vehicle = LegacyVehicle.Build(new Vector3(0f, 0f, 40f), json);
        Ui.Step();
        OficinaManager.StartCustomization(vehicle.Root);
        Ui.Step();
        return vehicle;
    }

    /// <summary>Which of the strip's buy, install and installed widgets show.</summary>
    public static (bool buy, bool install, bool installed) StripShown() =>
        (Strip.buy!.GameObject.ActiveSelf, Strip.install!.GameObject.ActiveSelf, Strip.installed!.GameObject.ActiveSelf);

    public void Confirm()
    {
        Ui.Click(Popup.confirmButton!);
        Ui.Wait(0.3f);
    }

    public void Cancel()
    {
        Ui.Click(Popup.cancelButton!);
        Ui.Wait(0.3f);
    }

    public void Dispose()
    {
        Saves.Dispose();
        Ui.Dispose();
        Log.Dispose();
        folder.Dispose();
    }
}
