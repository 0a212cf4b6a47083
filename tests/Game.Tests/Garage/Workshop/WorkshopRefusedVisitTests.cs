/*
 * Checks that a workshop visit with nothing to show ends at once and puts the player back in the
 * garage. The constructor boots the game to its main menu on a temporary data folder and steps
 * until the save is loaded, because the tests edit or read the loaded inventory directly. Each
 * test then calls the menu's open method, steps half a second so the refusal can play out, and
 * reads the canvas, the popup and the garage screen.
 */
using System.Diagnostics;
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Menus;
using Game.Oficina;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Workshop;

/// <summary>A visit that has no display copy to edit warns, hands back at once and never opens the workshop's screens.</summary>
public sealed class WorkshopRefusedVisitTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    public WorkshopRefusedVisitTests()
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Motorista"]);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        ui.Wait(4.5f);
    }

    public void Dispose()
    {
        // The game goes first because its data path lies in the folder that is deleted next.
        ui.Dispose();
        folder.Dispose();
    }

    private static GameMenuController Menu => GameMenuController.Instance!;

    private static OficinaCanvas Canvas => UIManager.GetScreen<OficinaCanvas>()!;

    public enum Target { NoTruckOwned, EmptyCatalogueKey, UnknownModel }

    [Theory]
    [InlineData(Target.NoTruckOwned)]
    [InlineData(Target.EmptyCatalogueKey)]
    [InlineData(Target.UnknownModel)]
    public void AVisitWithoutACopyWarnsRaisesTheExitOnceAndOpensNothing(Target target)
    {
        var owned = GameDataManager.CurrentGameData.vehicleInventory.vehicles;
        switch (target)
        {
            case Target.NoTruckOwned:
                owned.Clear();
                break;
            case Target.EmptyCatalogueKey:
                owned[0].scriptableObjectKey = "";
                break;
            case Target.UnknownModel:
                owned[0].scriptableObjectKey = "NAO_EXISTE";
                break;
        }
        var visit = Menu.truckOficinaInstance!;
        int exits = 0;
        // Subscribed before the visit opens, since a refusal can raise the exit before the wait
        // below ends. The listener count of 0 asserted later shows that the visit drops this
        // handler too.
        visit.OnExitOficina += () => exits++;
        int trucksBefore = EngineObject.FindObjectsOfType<Game.Vehicles.TruckInstance>().Count;

        Menu.OpenTruckOficina();
        ui.Wait(0.5f);

        Assert.Equal(1, exits);
        Assert.Equal(0, visit.ExitListenerCount);
        Assert.False(Canvas.IsVisible);
        Assert.Null(Canvas.oficinaInstance);
        Assert.Null(visit.spawnedTruck);
        Assert.Equal(Localization.GetText(OficinaInstanceBase.NoVehicleKey), ui.Popup.messageText!.Content);
        Assert.True(UIManager.GetScreen<VehicleGarageUI>()!.IsVisible, "the caller took the player back to the garage");
        // An upper bound is enough: a display copy left behind would raise the count, while a
        // garage that shows fewer trucks still passes.
        Assert.True(EngineObject.FindObjectsOfType<Game.Vehicles.TruckInstance>().Count <= trucksBefore);
    }

    [Fact]
    public void TheTrailerWorkshopWithNoTrailerOwnedReturnsToTheTrailerGarage()
    {
        // Guards the premise: with a trailer in the new save, the visit would have something to
        // show.
        Assert.Empty(GameDataManager.CurrentGameData.vehicleInventory.reboques);
        Menu.OpenTrailerOficina();
        ui.Wait(0.5f);
        Assert.False(Canvas.IsVisible);
        Assert.True(UIManager.GetScreen<TrailerGarageUI>()!.IsVisible);
        Assert.Equal(Localization.GetText(OficinaInstanceBase.NoVehicleKey), ui.Popup.messageText!.Content);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Timed out waiting for: {what}");
            ui.Step();
            // The second check skips the pause once the step has met the condition.
            if (!condition()) Thread.Sleep(1);
        }
    }
}
