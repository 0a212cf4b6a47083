/*
 * Tests the sale of duplicated garage vehicles, from the first alert through an automatic or
 * manual sale to the refund screen. Start writes the prepared progress to disk, boots the
 * interface on it and returns the repair component, which the tests drive by clicking its buttons
 * or calling its methods. Trucks, Trailers and User look up GameDataManager.CurrentGameData on
 * each use, so they show the live garage after a sale and need Start to have run, while ReadUserGc
 * shows what reached the disk.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Data.Fix;
using Game.Garage;
using Game.Tests.Interface;
using Game.Vehicles;
using Game.Vehicles.Trailer;
using static Game.Tests.Core.OldSaveFixtures;

namespace Game.Tests.Core;

/// <summary>The garage repair of the first scene, opened by a start-up whose save holds copies of one model.</summary>
public sealed class DuplicatedVehiclesTests : IDisposable
{
    /// <summary>
    /// One sold R440 adds this amount to pMoney; the asserts depend on the game pricing the model
    /// the same.
    /// </summary>
    private const int R440Price = 340000;
    private const int PioneiroPrice = 415000;
    private const int BauPrice = 90000;

    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Stays null until Start runs, so Dispose has to allow for a test that fails earlier.
    /// </summary>
    private GameUi? ui;

    public void Dispose()
    {
        // The interface goes first because it runs on the data folder, which is released last.
        ui?.Dispose();
        log.Dispose();
        data.Dispose();
    }

    /// <summary>Boots on a save holding this progress and waits for the repair chain.</summary>
    private FixDuplicatedVehicles Start(GameData progress)
    {
        // The save must be on disk before GameUi is built, since the boot is what loads it.
        WriteUserGc(data.Path, progress);
        ui = new GameUi(dataPath: data.Path);
        ui.Wait(0.5f);
        // Without copies the repair's objects are switched off, so inactive ones have to be
        // included in the search.
        return EngineObject.FindObjectOfType<FixDuplicatedVehicles>(includeInactive: true)!;
    }

    private static List<VehicleItemInventory> Trucks => GameDataManager.CurrentGameData.vehicleInventory.vehicles;

    private static List<ReboqueItemInventory> Trailers => GameDataManager.CurrentGameData.vehicleInventory.reboques;

    private static UserData User => GameDataManager.CurrentGameData.user;

    /// <summary>
    /// Hidden screens are searched too, and Single throws unless exactly one button under the
    /// canvas has the name.
    /// </summary>
    private static Button ButtonNamed(FixDuplicatedVehicles repair, string name) =>
        repair.canvas!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    [Fact]
    public void AGarageWithoutCopiesKeepsTheRepairHidden()
    {
        var repair = Start(Progress("p", pMoney: 10).WithTrucks("R4406x4").WithTrailers("CARRETA_BAU_3E").WithTrucks("URBANO816BAU"));

        Assert.False(repair.canvas!.ActiveSelf);
        Assert.False(repair.sceneObject!.ActiveSelf);
        Assert.True(log.Contains("Checando veiculos duplicados"));
        Assert.True(log.Contains("nao existe veiculos duplicados na garagem"));
    }

    [Fact]
    public void ATruckAndATrailerSharingAKeyTextAreNoCopies()
    {
        // The same key stands once in each list; copies are only counted within trucks or within
        // trailers.
        var progress = Progress("p").WithTrucks("SAME").WithTrailers("SAME");
        var repair = Start(progress);

        Assert.False(FixDuplicatedVehicles.HasDuplicatedGaragem());
        Assert.False(repair.canvas!.ActiveSelf);
    }

    [Fact]
    public void TheAutomaticSaleKeepsTheFirstOfEachModelAndShowsTheSummedRefund()
    {
        // The trucks at indexes 1 and 3 and the trailer at index 1 are the surplus copies; the
        // other three vehicles must stay.
        var progress = Progress("p", pMoney: 1000).WithTrucks("R4406x4", "R4406x4", "URBANO816BAU", "R4406x4").WithTrailers("CARRETA_BAU_3E", "CARRETA_BAU_3E");
        // Copies of one model differ by saveKey, so these keys show which copy survived, not just
        // how many.
        var kept = (progress.vehicleInventory.vehicles[0].saveKey, progress.vehicleInventory.vehicles[2].saveKey, progress.vehicleInventory.reboques[0].saveKey);
        var repair = Start(progress);
        Assert.True(log.Contains("existe veiculos duplicados na garagem"));
        Assert.True(repair.canvas!.ActiveSelf);
        Assert.True(repair.firstPopupAlert!.ActiveInHierarchy);
        Assert.False(repair.manualSelectVehiclesScreen!.ActiveSelf);

        ui!.Click(ButtonNamed(repair, "Automatic"));

        Assert.Equal(new[] { kept.Item1, kept.Item2 }, Trucks.Select(t => t.saveKey));
        Assert.Equal(new[] { kept.Item3 }, Trailers.Select(t => t.saveKey));
        // 2 * 340000 + 90000 = 770000, which takes the balance from 1000 to 771000.
        int refund = 2 * R440Price + BauPrice;
        Assert.Equal(1000 + refund, User.pMoney);
        Assert.False(repair.firstPopupAlert.ActiveSelf);
        Assert.True(repair.successSellVehiclesScreen!.ActiveInHierarchy);
        Assert.Equal($"$ {refund} \n MX 0", repair.rewardSellVehiclesText!.Content);
        // Read from disk to show that the sale itself saved both the shorter lists and the refund.
        var stored = ReadUserGc(data.Path);
        Assert.Equal((2, 1, 1000 + refund), (stored.vehicleInventory.vehicles.Count, stored.vehicleInventory.reboques.Count, stored.user.pMoney));

        ui.Click(ButtonNamed(repair, "Close"));
        Assert.False(repair.canvas.ActiveSelf);
        Assert.False(repair.sceneObject!.ActiveSelf);
    }

    [Fact]
    public void ATruckSoldOnlyForSoftCurrencyRefundsItAndShowsItsPriceInMarvax()
    {
        var repair = Start(Progress("p", pMoney: 0, marvaxs: 5).WithTrucks("TITA5406x4", "TITA5406x4", "TITA5406x4"));

        repair.ShowManualVehicleSelect();
        Assert.Equal("MX 450", repair.vehiclePrice!.Content);
        Assert.Equal("Titã 540 6x4", repair.vehicleName!.Content);

        repair.SellPreviewVehicle();
        // The first sale moves the preview on to another copy, so a second call sells that one;
        // with a single truck left there is no copy any more.
        repair.SellPreviewVehicle();

        Assert.Single(Trucks);
        // Two sales at 450 on top of the starting 5 give 905, while the refund text below sums
        // only the sales, 900.
        Assert.Equal((0, 905), (User.pMoney, User.pMarvaxs));
        Assert.Equal("$ 0 \n MX 900", repair.rewardSellVehiclesText!.Content);
    }

    [Fact]
    public void TheManualListGroupsCopiesByModelAndSellingOneOfSeveralPreviewsTheNext()
    {
        // R4406x4 stands at indexes 0, 2 and 3 and PIONEIRO4606x2 at 1 and 4. The manual list
        // groups them as 0, 2, 3, 1, 4 and leaves out the single URBANO816BAU.
        var progress = Progress("p", pMoney: 0).WithTrucks("R4406x4", "PIONEIRO4606x2", "R4406x4", "R4406x4", "PIONEIRO4606x2", "URBANO816BAU")
            .WithTrailers("CARRETA_BAU_3E", "CARRETA_BAU_3E");
        var keys = progress.vehicleInventory.vehicles.Select(v => v.saveKey).ToList();
        var repair = Start(progress);

        ui!.Click(ButtonNamed(repair, "Manual"));

        Assert.True(repair.manualSelectVehiclesScreen!.ActiveInHierarchy);
        Assert.Equal(new[] { "Serrana R440 6x4", "Serrana R440 6x4", "Serrana R440 6x4", "Pioneiro 460 6x2", "Pioneiro 460 6x2" },
            repair.VehicleItemButtons.Select(b => b.Transform.GetChild(0).GetComponent<Text>()!.Content));
        Assert.Equal(2, repair.ReboqueItemButtons.Count);
        // VehicleIndex is a position in the inventory list, not among the buttons, and
        // VehicleIsReboque tells which of the two lists it points into.
        Assert.Equal((0, false), (repair.VehicleIndex, repair.VehicleIsReboque));
        Assert.Equal(("Serrana R440 6x4", "$ 340000"), (repair.vehicleName!.Content, repair.vehiclePrice!.Content));
        // The button of the previewed vehicle is disabled, so the button state shows the current
        // choice.
        Assert.False(repair.VehicleItemButtons[0].Interactable);
        Assert.True(repair.VehicleItemButtons[1].Interactable);
        var preview = repair.PreviewObject!;
        Assert.Equal(repair.spawnPoint!.Position, preview.Transform.Position);
        // The preview holds the inventory entry itself, not an equal copy of it.
        Assert.Same(Trucks[0], preview.GetComponent<TruckInstance>()!.inventoryData);

        // The third item is the truck at list index 3.
        ui.Click(repair.VehicleItemButtons[2]);
        Assert.Equal(3, repair.VehicleIndex);
        Assert.False(repair.VehicleItemButtons[2].Interactable);
        ui.Click(ButtonNamed(repair, "Sell"));

        // Comparing keys in order proves that the entry at index 3 went and the rest kept their
        // places.
        Assert.Equal(keys.Where((_, i) => i != 3), Trucks.Select(t => t.saveKey));
        Assert.Equal(R440Price, User.pMoney);
        Assert.Equal(R440Price, ReadUserGc(data.Path).user.pMoney);
        // Two R440 and two Pioneiro are left, so copies remain: the screen stays open and the
        // preview returns to index 0.
        Assert.Equal(4, repair.VehicleItemButtons.Count);
        Assert.Equal(0, repair.VehicleIndex);
        Assert.True(repair.manualSelectVehiclesScreen.ActiveSelf);
        Assert.False(repair.successSellVehiclesScreen!.ActiveSelf);
        Assert.NotSame(preview, repair.PreviewObject);

        ui.Click(repair.ReboqueItemButtons[1]);
        Assert.Equal((1, true), (repair.VehicleIndex, repair.VehicleIsReboque));
        Assert.Equal(("Baú 3 eixos", "$ 90000"), (repair.vehicleName.Content, repair.vehiclePrice.Content));
        Assert.Same(Trailers[1], repair.PreviewObject!.GetComponent<TrailerInstance>()!.trailerInventoryData);
        // The choice is now a trailer, so the truck button with the same index must not be
        // disabled.
        Assert.True(repair.VehicleItemButtons.All(b => b.Interactable));
    }

    [Fact]
    public void SellingTheLastCopyShowsTheResultAndASecondTapSellsNothing()
    {
        var progress = Progress("p", pMoney: 0).WithTrucks("R4406x4", "R4406x4").WithTrailers("CARRETA_BAU_3E");
        // The manual sale takes the previewed truck at index 0, so the second one survives, unlike
        // in the automatic sale, which keeps the first.
        var kept = progress.vehicleInventory.vehicles[1].saveKey;
        var repair = Start(progress);
        repair.ShowManualVehicleSelect();

        var sell = ButtonNamed(repair, "Sell");
        ui!.Click(sell);
        ui.Wait(0.1f);

        Assert.Equal(kept, Assert.Single(Trucks).saveKey);
        Assert.Single(Trailers);
        Assert.False(repair.manualSelectVehiclesScreen!.ActiveSelf);
        Assert.True(repair.successSellVehiclesScreen!.ActiveInHierarchy);
        Assert.Equal($"$ {R440Price} \n MX 0", repair.rewardSellVehiclesText!.Content);
        // An index of -1 and no preview mean that nothing is chosen, so the extra sale below must
        // change neither garage nor money.
        Assert.Equal(-1, repair.VehicleIndex);
        Assert.Null(repair.PreviewObject);

        repair.SellPreviewVehicle();

        Assert.Single(Trucks);
        Assert.Equal(R440Price, User.pMoney);
    }

    [Fact]
    public void OfTwoCopiesSharingASaveKeyTheChosenOneIsSold()
    {
        var progress = Progress("p", pMoney: 0).WithTrucks("R4406x4", "R4406x4");
        var trucks = progress.vehicleInventory.vehicles;
        // With equal keys only position and fuel tell the two apart; a sale that looked the truck
        // up by key could remove the first and leave 0.75.
        trucks[1].saveKey = trucks[0].saveKey;
        trucks[0].fuelAmount = 0.25f;
        trucks[1].fuelAmount = 0.75f;
        var repair = Start(progress);
        repair.ShowManualVehicleSelect();
        ui!.Step();

        ui.Click(repair.VehicleItemButtons[1]);
        Assert.Equal(1, repair.VehicleIndex);
        repair.SellPreviewVehicle();

        Assert.Equal(0.25f, Assert.Single(Trucks).fuelAmount);
        Assert.Equal(0.25f, Assert.Single(ReadUserGc(data.Path).vehicleInventory.vehicles).fuelAmount);
        // The kept truck carries the shared key as well, so the selection must still name it.
        Assert.Equal(trucks[0].saveKey, GameDataManager.CurrentGameData.vehicleInventory.selectedVehicle);
    }

    [Fact]
    public void SellingTheSelectedCopyMovesTheSelectionToTheKeptOne()
    {
        var progress = Progress("p").WithTrucks("R4406x4", "R4406x4");
        // The selected truck is the copy the automatic sale removes, so an unchanged selection
        // would name a vehicle no longer in the garage.
        progress.vehicleInventory.selectedVehicle = progress.vehicleInventory.vehicles[1].saveKey;
        var kept = progress.vehicleInventory.vehicles[0].saveKey;
        var repair = Start(progress);

        repair.SellVehiclesAutomatic();

        Assert.Equal(kept, GameDataManager.CurrentGameData.vehicleInventory.selectedVehicle);
        Assert.Equal(kept, VehicleInventoryManager.GetPlayerSelectedVehicle()!.saveKey);
    }

    [Fact]
    public void ASaleThatCannotBeSavedIsUndoneWithOneErrorAndNoRefundShown()
    {
        var progress = Progress("p", pMoney: 50, marvaxs: 5).WithTrucks("R4406x4", "R4406x4", "R4406x4").WithTrailers("CARRETA_BAU_3E", "CARRETA_BAU_3E");
        var keys = progress.vehicleInventory.vehicles.Select(v => v.saveKey).ToList();
        var repair = Start(progress);
        var before = File.ReadAllBytes(UserGc(data.Path));

        using (new FailingSaveDisk())
        {
            ui!.Click(ButtonNamed(repair, "Automatic"));
            // The wait stays inside the block, so a further save attempted in this time would fail
            // too and push the error count below past one.
            ui.Wait(0.5f);
        }

        // The undo has to cover both lists, both currencies and the refund text, and the file must
        // keep its exact bytes.
        Assert.Equal(keys, Trucks.Select(t => t.saveKey));
        Assert.Equal(2, Trailers.Count);
        Assert.Equal((50, 5), (User.pMoney, User.pMarvaxs));
        Assert.Equal(before, File.ReadAllBytes(UserGc(data.Path)));
        Assert.Equal(1, log.Count("Progress could not be saved"));
        Assert.True(ui.Popup.canvasGroup!.BlocksRaycasts);
        Assert.Equal("Não foi possível salvar a venda, então ela foi desfeita. O veículo continua na garagem.", ui.Popup.messageText!.Content);
        Assert.Equal("$ 0 \n MX 0", repair.rewardSellVehiclesText!.Content);

        // The copies are offered again and sell once the disk takes the save.
        repair.ShowManualVehicleSelect();
        // One of three copies is sold, giving 50 + 340000 = 340050; nothing from the undone sale
        // may be added.
        repair.SellPreviewVehicle();
        Assert.Equal(2, Trucks.Count);
        Assert.Equal(50 + R440Price, User.pMoney);
    }
}
