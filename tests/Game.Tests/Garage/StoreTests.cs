/*
 * Drives the truck and trailer stores through a running game interface and checks the popups, the
 * inventories in memory and the save on disk. A test sets a balance, enters a store, browses to a
 * model and calls a purchase or rent method; it then waits for the popup and, where one asks,
 * clicks its confirm button. Balances, inventories, the catalogue and the advert service are
 * reached through static members, so tests that change catalogue prices or the thread's culture
 * put them back in a finally block. The waits matter because the interface moves on only as the
 * simulated time does.
 */
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Tests.Interface;
using Kits.Ads;

namespace Game.Tests.Garage;

/// <summary>The truck and trailer stores of the first scene, their purchases and rents, on the real interface.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly GameUi ui = new();
    /// <summary>
    /// Created after ui and disposed before it; the purchase test counts its entries.
    /// </summary>
    private readonly LogCapture log = new();

    public StoreTests()
    {
        // Start-up has to run before the save, which is the baseline that
        // GarageFlowTests.Written() reads back until a purchase writes a newer one.
        ui.Wait(0.5f);
        // The new game on disk, as the first save after start-up leaves it.
        GameDataManager.Save(false);
    }

    public void Dispose()
    {
        log.Dispose();
        ui.Dispose();
    }

    /// <summary>
    /// Read from the current game data on each access instead of being kept in a field, so the
    /// tests follow whichever data object is current.
    /// </summary>
    private static UserData User => GameDataManager.CurrentGameData.user;

    /// <summary>
    /// Looked up in the running scene at each use, as the other store and screens are, so none of
    /// them can be read before the interface exists.
    /// </summary>
    private static VehicleStore Trucks => EngineObject.FindObjectOfType<VehicleStore>()!;

    private static ReboqueStore Trailers => EngineObject.FindObjectOfType<ReboqueStore>()!;

    private static VehicleStoreUI TruckScreen => UIManager.GetScreen<VehicleStoreUI>()!;

    /// <summary>
    /// Counts a popup as open at any opacity above zero, including halfway through a fade, so a
    /// test that expects none must leave time for an earlier one to close.
    /// </summary>
    private bool PopupOpen => ui.Popup.canvasGroup!.Alpha > 0f;

    /// <summary>
    /// Reads the message whatever the popup's opacity is. A matching text shows what was last
    /// written, not that the popup is visible.
    /// </summary>
    private string PopupText => ui.Popup.messageText!.Content;

    /// <summary>Enters the truck store showing the catalogue truck of <paramref name="key"/>.</summary>
    private void ShowTruck(string key)
    {
        // The loop below works from any starting place because the catalogue wraps round, but a
        // key that is not in the catalogue would make it run forever.
        Trucks.EnterStore();
        while (Trucks.CurrentVehicle!.vehicleSOKey != key) Trucks.NextVehicle();
        // Gives the screen time to follow the new model before a test reads its labels or buttons.
        ui.Wait(0.2f);
    }

    private void Confirm()
    {
        // Goes through the real button, so the answer reaches the store as a player's click would.
        // The wait after it leaves time for a following popup, such as the success message.
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.3f);
    }

    /// <summary>
    /// Counts by model, not by save key, and looks at owned trucks only, so a rented truck of the
    /// same model adds nothing.
    /// </summary>
    private static int OwnedOf(string model) => VehicleInventoryManager.Vehicles.Count(v => v.scriptableObjectKey == model);

    /// <summary>
    /// The model costs 340,000 money or 100 in soft currency, so 400,000 leaves 60,000 and 150
    /// leaves 50.
    /// </summary>
    [Theory]
    // Column order: money or soft currency, the balance given, the balance expected after the purchase.
    [InlineData(false, 400_000, 60_000)]
    [InlineData(true, 150, 50)]
    public void ATruckIsBoughtAfterTheConfirmationAndWrittenWithTheBalanceInOneSave(bool marvaxs, int balance, int after)
    {
        if (marvaxs) User.pMarvaxs = balance;
        else User.pMoney = balance;
        ShowTruck("R4406x4");

        if (marvaxs) Trucks.BuyWithMarvaxs();
        else Trucks.Buy();
        ui.Wait(0.3f);
        Assert.Equal(marvaxs ? "Deseja comprar o Serrana R440 6x4?\nPreço: 100 marvaxs" : "Deseja comprar o Serrana R440 6x4?\nPreço: 340.000", PopupText);
        // The press alone must change nothing: the truck is added only once the popup is
        // confirmed.
        Assert.Equal(0, OwnedOf("R4406x4"));
        Confirm();

        Assert.Equal(after, marvaxs ? User.pMarvaxs : User.pMoney);
        var bought = VehicleInventoryManager.Vehicles.Single(v => v.scriptableObjectKey == "R4406x4");
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", bought.saveKey!);
        Assert.Equal(1f, bought.fuelAmount);
        // Buying leaves the player's selected truck as it was.
        Assert.NotEqual(bought.saveKey, VehicleInventoryManager.SelectedVehicleKey);
        Assert.Equal("Caminhão comprado com sucesso! Ele já está na sua garagem.", PopupText);
        // Read back from disk, where the new balance and the new truck must both be present; one
        // without the other would be a lost payment or a free truck.
        var written = GarageFlowTests.Written();
        Assert.Equal(after, marvaxs ? written.user.pMarvaxs : written.user.pMoney);
        Assert.Contains(written.vehicleInventory.vehicles, v => v.saveKey == bought.saveKey);
        // The two ways of paying differ in what they log: the money purchase logs its success
        // popup once, the soft-currency one does not. Sharing one popup path between them would
        // change this count.
        Assert.Equal(marvaxs ? 0 : 1, log.Count("Ta chamando o popup com o texto: Caminhão comprado com sucesso!"));
    }

    [Fact]
    public void TheBalanceIsTestedAgainWhenTheConfirmationIsAnswered()
    {
        User.pMoney = 400_000;
        ShowTruck("R4406x4");
        Trucks.Buy();
        ui.Wait(0.3f);
        // The 400,000 covered the price of 340,000 when Buy was pressed, but 300,000 does not when
        // the popup is answered. A check made only at the press would let the balance go below
        // zero.
        User.pMoney = 300_000;

        Confirm();

        Assert.Equal("Você não tem saldo suficiente para esta compra.", PopupText);
        Assert.Equal(300_000, User.pMoney);
        Assert.Equal(0, OwnedOf("R4406x4"));
    }

    [Fact]
    public void TooLittleMoneyOrAnOwnedModelOnlyWarnsAndARentedModelMayBeBought()
    {
        User.pMoney = 1000;
        ShowTruck("R4406x4");
        Trucks.Buy();
        ui.Wait(0.3f);
        Assert.Equal("Você não tem saldo suficiente para esta compra.", PopupText);
        // A warning has nothing to decide, so its cancel button is hidden and confirming just
        // closes it.
        Assert.False(ui.Popup.cancelButton!.GameObject.ActiveSelf);
        Confirm();

        // A new game already owns this model, so no purchase is needed to reach the refusal.
        ShowTruck("113HFRONTAL");
        Assert.True(Trucks.VehicleIsOwned());
        Trucks.Buy();
        ui.Wait(0.3f);
        Assert.Equal("Você ja possui este veiculo na garagem!", PopupText);
        Confirm();
        Assert.Equal(1, OwnedOf("113HFRONTAL"));

        User.pMoney = 500_000;
        ShowTruck("PIONEIRO4606x2");
        // On the desktop the rent takes effect at once. It does not make the model count as owned,
        // which is why the purchase after it goes through.
        Trucks.Alugar();
        Assert.False(Trucks.VehicleIsOwned());
        Trucks.Buy();
        ui.Wait(0.3f);
        Confirm();
        Assert.Equal(1, OwnedOf("PIONEIRO4606x2"));
        // The rented truck stays beside the bought one; the purchase does not convert or remove
        // it.
        Assert.Single(VehicleInventoryManager.GetAllAlugadoVehicles());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5000)]
    public void APriceOfZeroOrBelowIsBoughtAtOnceAndNeverTouchesTheMoney(int price)
    {
        // A model with neither price is free; one with a soft-currency price is sold for that only (below).
        var entry = VehicleDataListSO.GetDataList()!.GetVehicle("URBANO816BAU")!;
        (int keptPrice, int keptMarvaxs) = (entry.price, entry.priceMarvaxs);
        (entry.price, entry.priceMarvaxs) = (price, 0);
        // The entry is the catalogue's own object, so its prices must be restored even when an
        // assertion throws, or later readers of it would see the altered ones.
        try
        {
            User.pMoney = 1234;
            ShowTruck("URBANO816BAU");
            // No confirmation follows this press: after the wait the truck is already owned and
            // the popup shows the success message.
            Trucks.Buy();
            ui.Wait(0.3f);

            Assert.Equal(1, OwnedOf("URBANO816BAU"));
            // Charging a price of -5000 by plain subtraction would raise 1234 to 6234, so the
            // unchanged balance shows that nothing is charged or paid out.
            Assert.Equal(1234, User.pMoney);
            Assert.Equal("Caminhão comprado com sucesso! Ele já está na sua garagem.", PopupText);
            // The free purchase is saved too: the 1234 was set in memory only, and it reaches the
            // disk through that save.
            Assert.Equal(1234, GarageFlowTests.Written().user.pMoney);
        }
        finally
        {
            (entry.price, entry.priceMarvaxs) = (keptPrice, keptMarvaxs);
        }
    }

    [Fact]
    public void ATruckWithOnlyASoftCurrencyPriceIsNeverGivenAwayByTheMoneyButton()
    {
        var entry = VehicleDataListSO.GetDataList()!.GetVehicle("TITA5406x4")!;
        // Guards the premise: the model has a money price of zero, which would make it free if it
        // had no soft-currency price either.
        Assert.Equal(0, entry.price);
        User.pMoney = 1234;
        User.pMarvaxs = 1000;
        ShowTruck("TITA5406x4");

        Assert.False(TruckScreen.buyButton!.GameObject.ActiveSelf);
        Assert.True(TruckScreen.buyMarvaxsButton!.GameObject.ActiveSelf);
        // Such a model shows its soft-currency price in the main price label, marked MX instead of
        // $.
        Assert.Equal("MX " + entry.priceMarvaxs.ToString("N0", CultureInfo.GetCultureInfo("pt-BR")), TruckScreen.price!.Content);
        // Called directly because the button is hidden. The store itself must refuse, so the rule
        // does not rest on the screen alone.
        Trucks.Buy();
        ui.Wait(0.3f);
        Assert.Equal(0, OwnedOf("TITA5406x4"));
        Assert.False(PopupOpen);

        Trucks.BuyWithMarvaxs();
        ui.Wait(0.3f);
        Confirm();
        Assert.Equal(1, OwnedOf("TITA5406x4"));
        Assert.Equal(1000 - entry.priceMarvaxs, User.pMarvaxs);
        Assert.Equal(1234, User.pMoney);
    }

    [Fact]
    public void APressWhileAConfirmationIsOpenIsIgnoredAndTheConfirmationBuysOnce()
    {
        User.pMoney = 1_000_000;
        User.pMarvaxs = 1000;
        ShowTruck("R4406x4");

        // The first press opens the confirmation and marks the purchase as pending; the three
        // after it, of each kind, are dropped while it is. Without that, one confirmation could
        // charge twice or add a rented truck as well.
        Trucks.Buy();
        Trucks.Buy();
        Trucks.BuyWithMarvaxs();
        Trucks.Alugar();
        ui.Wait(0.3f);
        Assert.True(Trucks.Purchase.IsPending);
        Confirm();
        // With the first purchase settled, this press is handled again and meets the ownership
        // check, hence the warning expected below.
        Trucks.Buy();
        ui.Wait(0.3f);

        Assert.Equal(1, OwnedOf("R4406x4"));
        // 1,000,000 less a single price of 340,000; a second charge would leave 320,000.
        Assert.Equal(660_000, User.pMoney);
        Assert.Equal(1000, User.pMarvaxs);
        Assert.Empty(VehicleInventoryManager.GetAllAlugadoVehicles());
        Assert.Equal("Você ja possui este veiculo na garagem!", PopupText);
        Assert.False(Trucks.Purchase.IsPending);

        // A cancelled confirmation lets the next press through.
        ShowTruck("PIONEIRO4606x2");
        Trucks.Buy();
        ui.Wait(0.3f);
        ui.Click(ui.Popup.cancelButton!);
        ui.Wait(0.3f);
        // Cancelling has to clear the pending state as confirming does, or the store would ignore
        // further presses.
        Assert.False(Trucks.Purchase.IsPending);
        Trucks.Buy();
        ui.Wait(0.3f);
        Assert.StartsWith("Deseja comprar o Pioneiro 460 6x2?", PopupText);
    }

    [Fact]
    public void APurchaseThatCannotBeSavedIsUndoneAndAnErrorSaysSo()
    {
        User.pMoney = 400_000;
        // Holds the balance of the baseline save, not the 400,000 above, which has only been set
        // in memory.
        var before = GarageFlowTests.Written();
        ShowTruck("R4406x4");
        Trucks.Buy();
        ui.Wait(0.3f);

        // The disk fails only while the confirmation is answered. It works again before the save
        // is read back below.
        using (new FailingSaveDisk()) Confirm();

        // The failed save rolls back the memory as well: the money returns and the truck is
        // removed, so a later save cannot write half of the purchase.
        Assert.Equal(400_000, User.pMoney);
        Assert.Equal(0, OwnedOf("R4406x4"));
        Assert.Equal("Erro", ui.Popup.titleText!.Content);
        Assert.Equal("Não foi possível salvar seu progresso. Ele continua no jogo e será salvo no próximo salvamento.", PopupText);
        Assert.Equal(before.user.pMoney, GarageFlowTests.Written().user.pMoney);
        Assert.DoesNotContain(GarageFlowTests.Written().vehicleInventory.vehicles, v => v.scriptableObjectKey == "R4406x4");
        Assert.False(Trucks.Purchase.IsPending);
    }

    [Fact]
    public void ATrailerIsBoughtOwnedNotSelectedAndOnlyOnce()
    {
        User.pMoney = 200_000;
        Trailers.EnterStore();
        while (Trailers.CurrentTrailer!.reboqueSOKey != "CARRETA_SIDER_3E") Trailers.NextTrailer();
        ui.Wait(0.2f);
        var screen = UIManager.GetScreen<ReboqueStoreUI>()!;
        Assert.Equal("$ 105.000", screen.price!.Content);
        Assert.Equal("Sider 3 eixos", screen.trailerName!.Content);

        Trailers.Buy();
        ui.Wait(0.3f);
        Assert.Equal("Deseja comprar o reboque Sider 3 eixos?\nPreço: 105.000", PopupText);
        Confirm();
        // 200,000 less the price of 105,000.
        Assert.Equal(95_000, User.pMoney);
        var bought = Assert.Single(ReboqueInventoryManager.GetAllReboques());
        Assert.True(bought.isPlayerInventory);
        Assert.Equal("CARRETA_SIDER_3E", bought.scriptableObjectKey);
        // As with trucks, buying does not select the trailer.
        Assert.False(ReboqueInventoryManager.HasPlayerSelectedReboque());
        Assert.Equal("Reboque comprado! Ele já está na sua garagem de reboques.", PopupText);

        // The 95,000 left would not pay for a second one, yet the popup speaks of ownership, so
        // ownership is tested before the balance.
        Trailers.Buy();
        ui.Wait(0.3f);
        Assert.Equal("Você ja possui este reboque na garagem!", PopupText);
        Assert.Single(ReboqueInventoryManager.GetAllReboques());
    }

    [Fact]
    public void OnTheDesktopARentIsAtOnceUnsavedAndEachRentIsATruckOfItsOwn()
    {
        ShowTruck("PIONEIRO4606x2");
        Assert.True(TruckScreen.alugarButton!.GameObject.ActiveSelf);

        Trucks.Alugar();
        // Nothing is pending after a desktop rent, so a second press at once rents again, even for
        // the same model.
        Trucks.Alugar();

        var rented = VehicleInventoryManager.GetAllAlugadoVehicles();
        Assert.Equal(2, rented.Count);
        Assert.All(rented, r => Assert.True(r.isAlugado));
        Assert.NotEqual(rented[0].saveKey, rented[1].saveKey);
        Assert.False(PopupOpen);
        // Rented trucks stay out of the save, so they last only as long as the running game.
        Assert.DoesNotContain(GarageFlowTests.Written().vehicleInventory.vehicles, v => v.isAlugado);
        // The combined garage list puts rented trucks before owned ones.
        Assert.Equal(rented[0], VehicleInventoryManager.GetAllVehicles()[0]);
    }

    /// <summary>
    /// In the first two rows no advert can start, in the third it is closed early and in the fourth
    /// it finishes. Both ways of having no advert give the same warning.
    /// </summary>
    public static TheoryData<AdSettings, bool, string?> PhoneRents => new()
    {
        // Column order: the advert service, whether the advert runs to its end, the warning shown (none: the rent popup).
        { new AdSettings { canShowAds = false }, false, "Os anúncios não estão disponíveis no momento." },
        { new AdSettings { rewardedAvailable = false }, false, "Os anúncios não estão disponíveis no momento." },
        { new AdSettings { rewardedSeconds = 5f }, false, "Assista ao anúncio até o fim para receber a recompensa." },
        { new AdSettings { rewardedSeconds = 0.2f }, true, null },
    };

    [Theory]
    [MemberData(nameof(PhoneRents))]
    public void OnAPhoneARentNeedsARewardedAdvertWatchedToItsEndAndTheConfirmedPopup(AdSettings settings, bool watched, string? warning)
    {
        ui.World.App.Platform = RuntimePlatform.MobileClient;
        // The settings are in place before Initialize runs, and each case brings its own.
        AdService.Settings = settings;
        AdService.Initialize(null);
        ShowTruck("PIONEIRO4606x2");

        Trucks.Alugar();
        // Skipped by the rows where no advert can start. There the warning comes straight from the
        // press.
        if (AdService.IsShowing)
        {
            Assert.True(Trucks.Purchase.IsPending);
            // A second press during the advert is ignored, which the single rented truck at the
            // end confirms.
            Trucks.Alugar();
            if (!watched)
            {
                // Half a second into an advert of five seconds, so closing the card counts as not
                // watched to its end.
                ui.Wait(0.5f);
                EngineObject.FindObjectOfType<AdCard>()!.Close();
            }
        }
        // Long enough for the advert of 0.2 seconds to finish and for the resulting popup to
        // appear.
        ui.Wait(0.6f);

        if (warning is not null)
        {
            Assert.Equal(warning, PopupText);
            Assert.Empty(VehicleInventoryManager.GetAllAlugadoVehicles());
            Assert.False(Trucks.Purchase.IsPending);
            return;
        }
        Assert.Equal("Caminhão alugado! Ele fica na sua garagem até você fechar o jogo.", PopupText);
        Assert.False(ui.Popup.cancelButton!.GameObject.ActiveSelf);
        // Watching the advert is not enough: the truck is added when the popup is confirmed, so
        // the list is still empty here.
        Assert.Empty(VehicleInventoryManager.GetAllAlugadoVehicles());
        Confirm();
        var rented = Assert.Single(VehicleInventoryManager.GetAllAlugadoVehicles());
        Assert.Equal("PIONEIRO4606x2", rented.scriptableObjectKey);
        Assert.False(Trucks.Purchase.IsPending);
    }

    [Theory]
    // Column order: the model, whether the soft-currency and rent buttons show.
    [InlineData("113HFRONTAL", true, false)]
    [InlineData("PIONEIRO4606x2", true, true)]
    public void TheStoreScreenShowsThePricesGroupedAsTheBalanceIsAndOnlyTheWaysTheModelIsSold(string key, bool marvaxs, bool rent)
    {
        var culture = CultureInfo.CurrentCulture;
        // A machine in another culture still reads the prices as the balance chips do.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            ShowTruck(key);
            var entry = Trucks.CurrentVehicle!;
            Assert.Equal("$ " + entry.price.ToString("N0", CultureInfo.GetCultureInfo("pt-BR")), TruckScreen.price!.Content);
            // Makes sure the price is large enough to be grouped. Under en-US the separator would
            // be a comma, so a screen using the current culture would fail here.
            Assert.Contains(".", TruckScreen.price.Content);
            Assert.Equal(entry.priceMarvaxs.ToString("N0", CultureInfo.GetCultureInfo("pt-BR")), TruckScreen.priceMarvaxs!.Content);
            Assert.Equal(marvaxs, TruckScreen.buyMarvaxsButton!.GameObject.ActiveSelf);
            Assert.Equal(rent, TruckScreen.alugarButton!.GameObject.ActiveSelf);
            Assert.True(TruckScreen.buyButton!.GameObject.ActiveSelf);
            Assert.Equal(entry.previewName, TruckScreen.infoSpecs!.vehicleName!.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AModelWithoutASoftCurrencyPriceHidesItsButton()
    {
        var entry = VehicleDataListSO.GetDataList()!.GetVehicle("R4406x4")!;
        int kept = entry.priceMarvaxs;
        entry.priceMarvaxs = 0;
        try
        {
            ShowTruck("R4406x4");
            Assert.False(TruckScreen.buyMarvaxsButton!.GameObject.ActiveSelf);
            // Moving on to a model that has the price must bring the button back, so its
            // visibility is set for each model shown and not only switched off.
            ShowTruck("113HFRONTAL");
            Assert.True(TruckScreen.buyMarvaxsButton.GameObject.ActiveSelf);
        }
        finally
        {
            entry.priceMarvaxs = kept;
        }
    }

    [Fact]
    public void BrowsingTheCatalogueWrapsBothWaysAndTheStoreKeepsItsPlaceBetweenVisits()
    {
        var catalogue = VehicleDataListSO.GetDataList()!.vehicles;
        Trucks.EnterStore();
        Assert.Same(catalogue[0], Trucks.CurrentVehicle);
        // One step back from the first entry lands on the last.
        Trucks.PrevVehicle();
        Assert.Same(catalogue[^1], Trucks.CurrentVehicle);
        // The truck standing in the store must change together with the catalogue position.
        Assert.Equal(catalogue[^1].vehicleSOKey, Trucks.currentVehicle!.GetComponent<Game.Vehicles.TruckInstance>()!.vehicleScriptableObject!.vehicleSOKey);
        // From the last entry, the first step wraps to entry 0 and the second reaches entry 1.
        Trucks.NextVehicle();
        Trucks.NextVehicle();
        Assert.Same(catalogue[1], Trucks.CurrentVehicle);
        // One step lets the models replaced while browsing disappear, so only the current one is
        // left to find.
        ui.Step();
        Assert.Single(EngineObject.FindObjectsOfType<Game.Vehicles.TruckInstance>());

        Trucks.Exit();
        ui.Wait(0.3f);
        // Leaving removes the displayed truck, but the store keeps its position, and entering
        // again shows entry 1 and not entry 0.
        Assert.False(Trucks.currentVehicle.IsAlive());
        Assert.False(TruckScreen.IsVisible);
        Trucks.EnterStore();
        Assert.Same(catalogue[1], Trucks.CurrentVehicle);
    }
}
