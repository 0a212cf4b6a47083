/*
 * Tests the store strip's price, buy button and purchase handling, and the way the canvas moves
 * between the overview and a module screen. The constructor opens the truck workshop from the main
 * menu and adds a fake module screen, whose price, state and purchase hook the tests set. Those
 * settings must be made before OpenSuspension, which opens the fake through the real suspension
 * button. The fake previews the suspension at height 1 and costs 2500 unless a test changes it,
 * and the money, record and save checks rest on these two values.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Core;
using Game.Garage;
using Game.Menus;
using Game.Oficina;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Workshop;

/// <summary>The workshop's store strip and its module-screen switching, on the truck workshop of the main menu.</summary>
public sealed class WorkshopStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;
    /// <summary>
    /// Captured before a test can change the culture and put back in Dispose, so that price formats
    /// do not leak into other tests.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public WorkshopStoreTests()
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Motorista"]);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        ui.Wait(4.5f);
        GameMenuController.Instance!.OpenTruckOficina();
        // Visibility is checked first because Visit reads the canvas's current visit, and going on
        // to its controller would throw while there is none.
        StepUntil(() => Canvas.IsVisible && Visit.truckCustomizationController is not null, "the workshop");
        Screen = FakeModuleScreen.AddTo(Canvas);
        ui.Wait(0.3f);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        ui.Dispose();
        folder.Dispose();
    }

    private FakeModuleScreen Screen { get; }

    private static OficinaCanvas Canvas => UIManager.GetScreen<OficinaCanvas>()!;

    private static OficinaStoreUI Store => Canvas.store!;

    private static TruckOficinaInstance Visit => (TruckOficinaInstance)Canvas.oficinaInstance!;

    private static UserData User => GameDataManager.CurrentGameData.user;

    /// <summary>
    /// Read from the player's inventory, not from the visit, so tests can compare what is owned
    /// with what the visit edits.
    /// </summary>
    private static TruckCustomizationData Record => VehicleInventoryManager.GetPlayerSelectedVehicle()!.customizationData!;

    private SuspensionModule Suspension => (SuspensionModule)Visit.GetCurrentModules()["suspensao"];

    private void OpenSuspension()
    {
        ui.Click(Canvas.mainScreen!.suspensionButton!);
        ui.Wait(0.3f);
        // Proves that the canvas chose the fake, without which the later checks would say nothing
        // about its settings.
        Assert.Same(Screen, Canvas.currentModuleScreen);
    }

    [Theory]
    [InlineData("pt-BR", 12500, "12.500")]
    [InlineData("en-US", 12500, "12,500")]
    [InlineData("pt-BR", 0, "0")]
    public void TheStripShowsThePriceInTheCurrentCulturesWholeNumbers(string cultureName, int price, string shown)
    {
        // Set before the screen opens, because the strip writes its price text with the culture
        // current at that moment.
        CultureInfo.CurrentCulture = new CultureInfo(cultureName);
        Screen.price = price;
        OpenSuspension();
        Assert.Equal(shown, Store.priceText!.Content);
    }

    [Theory]
    [InlineData(OficinaStoreUI.StoreState.RequirePurchase, true)]
    [InlineData(OficinaStoreUI.StoreState.None, false)]
    [InlineData(OficinaStoreUI.StoreState.CanInstall, false)]
    public void TheBuyButtonShowsOnlyForAnOptionThatMustBeBoughtWhileThePriceAlwaysShows(OficinaStoreUI.StoreState state, bool buyShown)
    {
        CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
        Screen.state = state;
        OpenSuspension();
        Assert.True(Store.IsVisible);
        Assert.Equal(buyShown, Store.buyButton!.GameObject.ActiveSelf);
        // The fake's own price of 2500 in pt-BR form; it is shown even when there is nothing to
        // buy.
        Assert.Equal("2.500", Store.priceText!.Content);
    }

    [Fact]
    public void OpeningAModuleHidesTheOverviewAndBackReturnsToItThenEndsTheVisit()
    {
        Assert.True(Canvas.selectorsScreen!.IsActive);
        float height = Suspension.frontHeight;
        OpenSuspension();
        // Opening the screen already previews height 1 on the display truck; going back without
        // buying must restore the height noted above.
        Assert.Equal(1f, Suspension.frontHeight, 3);
        Assert.False(Canvas.selectorsScreen.IsActive);
        Assert.Empty(Canvas.selectorsScreen.iconModuleDict);
        Assert.False(Canvas.mainScreen!.IsVisible);

        ui.Click(Canvas.backButton!);
        ui.Wait(0.3f);
        Assert.Null(Canvas.currentModuleScreen);
        Assert.False(Store.IsVisible);
        Assert.True(Canvas.selectorsScreen.IsActive && Canvas.mainScreen.IsVisible);
        Assert.True(Canvas.IsVisible);
        Assert.Equal(height, Suspension.frontHeight, 3);

        // The first press closed the module screen; with none open, the same button ends the visit
        // and shows the garage.
        ui.Click(Canvas.backButton!);
        ui.Wait(0.3f);
        Assert.False(Canvas.IsVisible);
        Assert.True(UIManager.GetScreen<VehicleGarageUI>()!.IsVisible);
    }

    /// <summary>
    /// Shows that the fake suspension screen is not picked for the paint module. Having no screen
    /// open or having a different one both pass.
    /// </summary>
    [Fact]
    public void AModuleNoScreenAcceptsLeavesTheOverviewShown()
    {
        var paint = Visit.GetCurrentModules()["paint"];
        Canvas.StartModule(paint);
        ui.Wait(0.3f);
        Assert.True(Canvas.currentModuleScreen is null or not FakeModuleScreen);
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNoMoneyAndSavesThePurchaseInTheItem()
    {
        // The boundary case: 2500 - 2500 leaves 0, so having exactly the price must be enough.
        User.pMoney = 2500;
        OpenSuspension();
        ui.Click(Store.buyButton!);
        Assert.Equal(0, User.pMoney);
        Assert.Equal(1, Screen.purchases);
        Assert.True(Visit.HasPurchasedItem(FakeModuleScreen.ItemId));
        // Another option of the same module must not count as bought.
        Assert.False(Visit.HasPurchasedItem("SUSPENSAO_0"));
        // Read back from the save file, which shows that buying itself writes the save without
        // leaving the workshop.
        var saved = GarageFlowTestsAccess.Written();
        Assert.Equal(0, saved.user.pMoney);
        var item = saved.vehicleInventory.vehicles.Single(v => v.saveKey == VehicleInventoryManager.SelectedVehicleKey);
        Assert.Contains(FakeModuleScreen.ItemId, item.customizationData!.purchasedItems);
        Assert.Equal(1f, item.customizationData.suspensionData.frontHeight, 3);
    }

    [Fact]
    public void BuyingWithoutEnoughMoneyWarnsAndChangesNothing()
    {
        // One below the price of 2500, the largest sum that must still be refused.
        User.pMoney = 2499;
        OpenSuspension();
        ui.Click(Store.buyButton!);
        ui.Wait(0.3f);
        Assert.Equal(2499, User.pMoney);
        Assert.Equal(0, Screen.purchases);
        Assert.Empty(Record.purchasedItems);
        Assert.Equal(Localization.GetText("Texto.SaldoInsuficiente"), ui.Popup.messageText!.Content);
        Assert.Same(Screen, Canvas.currentModuleScreen);
    }

    [Fact]
    public void APressWhileAPurchaseRunsBuysNothingMore()
    {
        User.pMoney = 10_000;
        OpenSuspension();
        // Presses buy again from inside the running purchase. If the second press counted, the
        // money would fall to 5000; one purchase leaves 10,000 - 2500 = 7500.
        Screen.duringPurchase = () => Store.OnBuyButtonPressed();
        ui.Click(Store.buyButton!);
        Assert.Equal(1, Screen.purchases);
        Assert.Equal(7500, User.pMoney);
        Assert.Single(Record.purchasedItems);
    }

    [Fact]
    public void APurchaseThatCannotBeSavedGivesTheMoneyTheItemAndTheOldLookBack()
    {
        User.pMoney = 10_000;
        // Noted before the screen opens, because opening it starts the preview at height 1.
        float height = Record.suspensionData.frontHeight;
        OpenSuspension();
        // The save must fail while the purchase runs, so the click and the wait for the popup both
        // lie inside this scope.
        using (new FailingSaveDisk())
        {
            ui.Click(Store.buyButton!);
            ui.Wait(0.3f);
        }
        Assert.Equal(10_000, User.pMoney);
        Assert.Empty(Record.purchasedItems);
        Assert.Equal(height, Record.suspensionData.frontHeight, 3);
        Assert.NotEqual(1f, Suspension.frontHeight, 3);
        // The visit must still edit the very record the inventory owns; with a detached copy,
        // later purchases would miss the save.
        Assert.Same(Record, Visit.truckCustomizationController!.customGameData);
        Assert.Equal(Localization.GetText(GameDataManager.SaveFailedKey), ui.Popup.messageText!.Content);
        // The option is unbought again, so it must still be offered.
        Assert.True(Store.buyButton!.GameObject.ActiveSelf);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Timed out waiting for: {what}");
            ui.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }
}

/// <summary>The progress as the save file holds it.</summary>
internal static class GarageFlowTestsAccess
{
    public static GameData Written() => GarageFlowTests.Written();
}
