/*
 * Covers the strip of buy, install and installed widgets in the legacy workshop: what it shows for
 * a part or a height, and what a press does to money, ownership, saves and the popup. A test
 * usually sets the balance, starts a visit through the rig, opens a module and clicks the strip;
 * for parts, ShowPart does the opening and browsing. Waits after a press give the popup time to
 * fade, since PopupOpen looks at its alpha. The balance is reached through the static
 * GameDataManager, so tests that depend on money set it first.
 */
using Game.Garage;

namespace Game.Tests.Garage.LegacyWorkshop;

public sealed class LegacyStripTests : IDisposable
{
    private readonly LegacyWorkshopRig rig = new();

    public void Dispose() => rig.Dispose();

    private static OficinaManagerUI Screen => LegacyWorkshopRig.Screen;

    /// <summary>Opens the parts screen on the part at <paramref name="index"/>.</summary>
    private PartInstallModuleUI ShowPart(LegacyVehicle vehicle, int index)
    {
        Screen.OpenModuleContent(vehicle.Parts);
        var screen = (PartInstallModuleUI)Screen.currentModuleUI!;
        // Browsing starts at the installed stock part, index 0, and one press moves one part on:
        // index 1 ends on "bar", index 2 on "chrome".
        for (int i = 0; i < index; i++) rig.Ui.Click(screen.nextItemButton!);
        return screen;
    }

    // the dear part's price | confirmation asked first
    [Theory]
    [InlineData(1, false)]
    [InlineData(5000, false)]
    [InlineData(5001, true)]
    [InlineData(LegacyVehicle.DearPartPrice, true)]
    public void APartUpTo5000IsBoughtAtTheFirstPressAndADearerOneAsksFirst(int price, bool asks)
    {
        const int index = 2;
        LegacyWorkshopRig.User.pMoney = 20_000;
        var vehicle = rig.Visit();
        // Changed before the parts screen opens, so the strip's label and the purchase both work
        // from this price.
        vehicle.Parts.items[index].Price = price;
        ShowPart(vehicle, index);
        Assert.Equal((true, false, false), LegacyWorkshopRig.StripShown());
        Assert.Equal($"$ {price}", LegacyWorkshopRig.Strip.price!.Content);

        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        rig.Ui.Wait(0.3f);
        // 5000 is bought at once and leaves 15000, while 5001 opens the popup and leaves 14999
        // after Confirm. The limit itself belongs to the side without a question.
        Assert.Equal(asks, rig.PopupOpen);
        if (asks)
        {
            Assert.Equal($"Deseja comprar este item por $ {price}?", rig.PopupText);
            // Asking must neither charge nor grant anything; both wait for the answer.
            Assert.Equal(20_000, LegacyWorkshopRig.User.pMoney);
            Assert.False(vehicle.Parts.PartIsInventory(index));
            rig.Confirm();
        }

        Assert.Equal(20_000 - price, LegacyWorkshopRig.User.pMoney);
        Assert.True(vehicle.Parts.PartIsInventory(index) && vehicle.Parts.PartIsInstalled(index));
        // The module holds one part at a time, so installing chrome takes the stock part off.
        // Buying and installing together make one save.
        Assert.False(vehicle.Parts.PartIsInstalled(0));
        Assert.Equal(1, rig.SaveCount);
        Assert.Contains("\"chrome\"", vehicle.System.inventoryJson);
        Assert.Equal((false, false, true), LegacyWorkshopRig.StripShown());
        Assert.Equal(20_000 - price, GarageFlowTests.Written().user.pMoney);
    }

    [Fact]
    public void PressesWhileTheConfirmationIsOpenAreIgnoredAndOneAnswerBuysOnce()
    {
        LegacyWorkshopRig.User.pMoney = 20_000;
        var vehicle = rig.Visit();
        ShowPart(vehicle, 2);

        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        rig.Ui.Wait(0.3f);
        // These calls go straight to the manager, as further presses would, while the question is
        // open. If they were queued, the balance would fall below 20000 - 8000 = 12000 or the save
        // count would pass 1.
        OficinaManager.RequestInstallItem();
        OficinaManager.RequestInstallItem();
        rig.Confirm();

        Assert.Equal(20_000 - LegacyVehicle.DearPartPrice, LegacyWorkshopRig.User.pMoney);
        Assert.Equal(1, rig.SaveCount);
        Assert.False(rig.PopupOpen);
    }

    [Fact]
    public void DecliningTheConfirmationChangesNothingAndTheNextPressAsksAgain()
    {
        LegacyWorkshopRig.User.pMoney = 20_000;
        var vehicle = rig.Visit();
        ShowPart(vehicle, 2);

        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        rig.Ui.Wait(0.3f);
        rig.Cancel();
        Assert.Equal(20_000, LegacyWorkshopRig.User.pMoney);
        Assert.Equal(0, rig.SaveCount);

        // The declined request must not stay pending, or this press would be ignored like those
        // made while the question is open.
        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        rig.Ui.Wait(0.3f);
        Assert.True(rig.PopupOpen);
    }

    [Fact]
    public void TheBalanceIsTestedAgainWhenTheConfirmationIsAnswered()
    {
        LegacyWorkshopRig.User.pMoney = 20_000;
        var vehicle = rig.Visit();
        ShowPart(vehicle, 2);
        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        rig.Ui.Wait(0.3f);

        // The balance passed the check at the first press but drops below the price of 8000 before
        // the answer. Confirming has to check again, and the popup then shows the warning in place
        // of the question.
        LegacyWorkshopRig.User.pMoney = 100;
        rig.Confirm();

        Assert.Equal(100, LegacyWorkshopRig.User.pMoney);
        Assert.False(vehicle.Parts.PartIsInventory(2));
        Assert.Equal("Você não tem saldo suficiente para esta compra.", rig.PopupText);
    }

    [Fact]
    public void WithoutEnoughMoneyTheStripWarnsAndBuysNothing()
    {
        // 2999 against a price of 3000 is the closest balance that fails. The price is under the
        // confirmation limit, so the popup that opens is the warning and not a question.
        LegacyWorkshopRig.User.pMoney = LegacyVehicle.PartPrice - 1;
        var vehicle = rig.Visit();
        ShowPart(vehicle, 1);

        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        rig.Ui.Wait(0.3f);

        Assert.Equal("Você não tem saldo suficiente para esta compra.", rig.PopupText);
        Assert.Equal(LegacyVehicle.PartPrice - 1, LegacyWorkshopRig.User.pMoney);
        Assert.False(vehicle.Parts.PartIsInventory(1));
        Assert.Equal(0, rig.SaveCount);
        Assert.True(Screen.currentModuleUI!.IsVisible);
    }

    [Fact]
    public void AFreeUnownedPartInstallsWithoutAnyMoneyAndAnOwnedOneWithTheInstallButton()
    {
        LegacyWorkshopRig.User.pMoney = 0;
        var vehicle = rig.Visit();
        // A price of 0 does not make the part owned, so the strip still offers buy until the part
        // is taken; a balance of 0 is then enough.
        vehicle.Parts.items[1].Price = 0;
        var screen = ShowPart(vehicle, 1);
        Assert.Equal((true, false, false), LegacyWorkshopRig.StripShown());

        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        Assert.True(vehicle.Parts.PartIsInstalled(1));
        Assert.Equal(0, LegacyWorkshopRig.User.pMoney);

        // The stock part is owned: install, no payment.
        rig.Ui.Click(screen.previousItemButton!);
        Assert.Equal((false, true, false), LegacyWorkshopRig.StripShown());
        rig.Ui.Click(LegacyWorkshopRig.Strip.install!);
        Assert.True(vehicle.Parts.PartIsInstalled(0));
        Assert.False(vehicle.Parts.PartIsInstalled(1));
        // One save for taking the free part and one for going back to the stock part.
        Assert.Equal(2, rig.SaveCount);
        Assert.False(rig.PopupOpen);
    }

    [Fact]
    public void APurchaseThatCannotBeSavedPutsTheMoneyAndThePartBackWithAnError()
    {
        LegacyWorkshopRig.User.pMoney = 20_000;
        var vehicle = rig.Visit();
        // Puts the 20000 into the written progress first, as a known record to compare with after
        // the failed purchase.
        Game.Core.GameDataManager.SaveGame(true);
        var before = GarageFlowTests.Written();
        ShowPart(vehicle, 1);

        // The disk fails during this click alone, so the purchase's save is hit while the later
        // retry can succeed.
        using (new FailingSaveDisk()) rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        rig.Ui.Wait(0.3f);

        // The rollback has to cover the balance, the module's ownership and installation, and the
        // JSON already sent to the inventory; missing one would leave them disagreeing.
        Assert.Equal(20_000, LegacyWorkshopRig.User.pMoney);
        Assert.False(vehicle.Parts.PartIsInventory(1));
        Assert.True(vehicle.Parts.PartIsInstalled(0));
        Assert.DoesNotContain("\"bar\",\"isInventory\":true", vehicle.System.inventoryJson);
        Assert.Equal("Erro", rig.Popup.titleText!.Content);
        Assert.Equal("Não foi possível salvar seu progresso. Ele continua no jogo e será salvo no próximo salvamento.", rig.PopupText);
        Assert.Equal(before.user.pMoney, GarageFlowTests.Written().user.pMoney);
        Assert.Equal((true, false, false), LegacyWorkshopRig.StripShown());

        // The next press buys for real.
        rig.Ui.Click(rig.Popup.confirmButton!);
        // The error popup gets time to fade before the strip is pressed again. The retry then
        // leaves 20000 - 3000 = 17000.
        rig.Ui.Wait(0.3f);
        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);
        Assert.Equal(20_000 - LegacyVehicle.PartPrice, LegacyWorkshopRig.User.pMoney);
        Assert.True(vehicle.Parts.PartIsInstalled(1));
    }

    [Fact]
    public void AnyHeightOtherThanTheInstalledOneCosts1000AndTheInstalledOneShowsInstalled()
    {
        LegacyWorkshopRig.User.pMoney = 5_000;
        var vehicle = rig.Visit();
        Screen.OpenModuleContent(vehicle.Height);
        var screen = (BodyHeightModuleUI)Screen.currentModuleUI!;
        // The vehicle was built without a saved height, so the screen opens on the installed 0 and
        // there is nothing to buy.
        Assert.Equal((false, false, true), LegacyWorkshopRig.StripShown());

        screen.slider!.Value = 0.75f;
        Assert.Equal((true, false, false), LegacyWorkshopRig.StripShown());
        Assert.Equal("$ 1000", LegacyWorkshopRig.Strip.price!.Content);
        Assert.Equal("0.75", screen.heightLabel!.Content);

        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);

        // 5000 - 1000. The price is under the confirmation limit, so a single press completes the
        // purchase.
        Assert.Equal(4_000, LegacyWorkshopRig.User.pMoney);
        Assert.Equal(0.75f, vehicle.Height.installedHeight);
        Assert.Equal((false, false, true), LegacyWorkshopRig.StripShown());
        Assert.Contains("\"height\":0.75", vehicle.System.inventoryJson);
        Assert.False(rig.PopupOpen);
    }

    [Fact]
    public void AnUnboughtHeightGoesBackToTheInstalledOneWhenTheScreenCloses()
    {
        var vehicle = rig.Visit();
        Screen.OpenModuleContent(vehicle.Height);
        ((BodyHeightModuleUI)Screen.currentModuleUI!).slider!.Value = 0.4f;

        // The 0.4 on the slider was a preview. Closing the module has to restore the installed 0
        // and clear the price, so that no 1000 lingers in the manager.
        rig.Ui.Click(Screen.backButton!);

        Assert.Equal(0f, vehicle.Height.currentHeight);
        Assert.Null(Screen.currentModuleUI);
        Assert.Equal((false, false, false), LegacyWorkshopRig.StripShown());
        Assert.Equal(0, LegacyWorkshopRig.Manager.currentItemPrice);
    }
}
