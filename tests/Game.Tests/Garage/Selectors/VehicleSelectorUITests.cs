/*
 * Tests the selector screen apart from real inventories, using a FakeSelector that returns preset
 * answers and records the calls it receives. InitializeSelector binds a selector to the screen
 * together with a context and an item type, and those three decide which controls and prices
 * appear. Button clicks and handlers are then checked against the recorded call order, and the
 * exit tests follow OnExitOpenScreen through the different ways of closing. Some tests build a
 * full screen of their own, others use the shared one and wait 0.3 s after showing or hiding it
 * before they go on.
 */
using System.Globalization;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Selectors;

public sealed class VehicleSelectorUITests : IDisposable
{
    private readonly GameUi ui = new();
    /// <summary>
    /// Captured when the test object is constructed, before a test can change the culture, so that
    /// Dispose can put it back and number formats do not leak into other tests.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        ui.Dispose();
    }

    private static VehicleSelectorUI Screen => UIManager.GetScreen<VehicleSelectorUI>()!;

    /// <summary>A screen of its own with every control the shared one can hold, the workshop button and the details panel included.</summary>
    private VehicleSelectorUI FullScreen()
    {
        // The builder's result gets its workshop button and details panel replaced here, so the
        // visibility checks never meet a null control.
        var screen = SelectorInterface.BuildSelectorUI(ui.Canvas());
        screen.customizationButton = UiFactory.Button(screen.Transform, "Customize", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        screen.infoSpecs = new GameObject("Details").AddComponent<VehicleInfoSpecs>();
        return screen;
    }

    /// <summary>
    /// Reads the control's own active flag. A null control throws here, so a missing control fails
    /// the test and is not mistaken for a hidden one.
    /// </summary>
    private static bool Shown(Component? widget) => widget!.GameObject.ActiveSelf;

    // context, item, selected, can unselect, can rent | buy, buy soft currency, rent, unselect, select, marker, customize, details panel
    [Theory]
    [InlineData(VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle, true, false, true, false, false, false, false, false, true, true, true)]
    [InlineData(VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle, false, false, true, false, false, false, false, true, false, false, true)]
    [InlineData(VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Trailer, true, true, false, false, false, false, true, false, true, true, false)]
    [InlineData(VehicleSelectorUI.UIContext.Store, VehicleSelectorUI.ItemType.Vehicle, true, true, true, true, true, true, false, false, false, false, true)]
    [InlineData(VehicleSelectorUI.UIContext.Store, VehicleSelectorUI.ItemType.Vehicle, false, false, false, true, true, false, false, false, false, false, true)]
    [InlineData(VehicleSelectorUI.UIContext.Store, VehicleSelectorUI.ItemType.Trailer, false, false, true, true, false, true, false, false, false, false, false)]
    public void EachContextShowsItsOwnControls(VehicleSelectorUI.UIContext context, VehicleSelectorUI.ItemType item, bool selected, bool unselectable,
        bool rentable, bool buy, bool buyMarvaxs, bool rent, bool unselect, bool select, bool marker, bool customize, bool details)
    {
        var screen = FullScreen();
        // Context outranks the selector's answers. In the fourth row a selected, unselectable,
        // rentable truck in the store shows buy, soft currency and rent, but no unselect, marker
        // or workshop button; in the first row a rentable truck in the garage shows no rent
        // button. The details panel follows the item type alone: on for vehicles, off for
        // trailers.
        screen.InitializeSelector(new FakeSelector { Selected = selected, Unselectable = unselectable, Rentable = rentable }, context, item);

        // Comparing one tuple reports all eight states together when a row fails, where separate
        // asserts would stop at the first.
        Assert.Equal(
            (buy, buyMarvaxs, rent, unselect, select, marker, customize, details),
            (Shown(screen.buyButton), Shown(screen.buyMarvaxsButton), Shown(screen.alugarButton), Shown(screen.unselect), Shown(screen.selectButton),
                screen.selectedIndicator!.ActiveSelf, Shown(screen.customizationButton), Shown(screen.infoSpecs)));
    }

    [Fact]
    public void TheStoreShowsPricesInTheCulturesNumberFormatAndTheGarageClearsThem()
    {
        // Brazilian Portuguese groups digits with dots, so 1234567 must read 1.234.567. The "$ "
        // prefix is fixed text, as that culture's own currency symbol is R$.
        CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
        var screen = FullScreen();
        var selector = new FakeSelector { Price = 1234567, PriceMarvaxs = 2500 };

        screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Store, VehicleSelectorUI.ItemType.Vehicle);
        Assert.Equal(("$ 1.234.567", "2.500"), (screen.price!.Content, screen.priceMarvaxs!.Content));

        // The same screen is reused without closing, so prices left from the store would stay
        // visible if the garage did not blank them.
        screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle);
        Assert.Equal(("", ""), (screen.price.Content, screen.priceMarvaxs.Content));

        // Trailers have no soft currency price: that text stays empty although the selector offers
        // 2500.
        screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Store, VehicleSelectorUI.ItemType.Trailer);
        Assert.Equal(("$ 1.234.567", ""), (screen.price.Content, screen.priceMarvaxs.Content));
    }

    [Fact]
    public void TheButtonsReachTheSelectorThatOpenedTheScreenAndNothingWithoutOne()
    {
        var screen = Screen;
        ui.Wait(0.3f);
        screen.Show();
        ui.Wait(0.3f);
        // No selector is bound yet, so these clicks must pass without an exception and without
        // reaching anything.
        foreach (var button in new[] { screen.nextButton!, screen.previousButton!, screen.selectButton! }) ui.Click(button);

        var selector = new FakeSelector();
        screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Store, VehicleSelectorUI.ItemType.Vehicle);
        ui.Wait(0.3f);
        foreach (var button in new[] { screen.nextButton!, screen.previousButton!, screen.buyButton!, screen.buyMarvaxsButton! }) ui.Click(button);
        // Rent and customize are invoked through their handlers because a button may be hidden in
        // this context, as the workshop button is in the store.
        screen.OnClick_AlugarButton();
        screen.OnClick_CustomizationButton();
        // Binding again as a garage trailer brings up the select button, which the store does not
        // show.
        screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Trailer);
        ui.Wait(0.3f);
        selector.Selected = false;
        ui.Click(screen.selectButton!);
        screen.OnClick_Unselect();

        // The exact sequence shows that each action arrived once and in order, with nothing
        // carried over from the clicks made before binding.
        Assert.Equal(["Next", "Prev", "Buy", "BuyWithMarvaxs", "Alugar", "Customize", "Select", "Unselect"], selector.Calls);
    }

    [Fact]
    public void TheBackButtonShowsTheScreenToReturnToTheFirstTimeOnlyAndClosesTheSelectorEachTime()
    {
        var screen = Screen;
        var returnTo = UIManager.GetScreen<Game.Menus.PauseMenuPanel>()!;
        var selector = new FakeSelector();
        // Set before opening; the back button uses it once and clears it.
        screen.OnExitOpenScreen = returnTo;

        screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle);
        ui.Wait(0.3f);
        ui.Click(screen.backButton!);
        ui.Wait(0.3f);
        Assert.False(screen.IsVisible);
        Assert.True(returnTo.IsVisible);
        Assert.Null(screen.OnExitOpenScreen);

        // Hidden by hand so that the second round can tell whether the back button shows it again.
        returnTo.Hide();
        screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle);
        ui.Wait(0.3f);
        ui.Click(screen.backButton!);
        ui.Wait(0.3f);
        Assert.False(screen.IsVisible);
        Assert.False(returnTo.IsVisible);
        // Returning to another screen happens once, but the selector must hear Exit on both
        // rounds, since it has to close either way.
        Assert.Equal(["Exit", "Exit"], selector.Calls);
    }

    [Fact]
    public void HidingShowsTheScreenToReturnToAndKeepsItWhileHidingWithoutNotifyShowsNothing()
    {
        var screen = Screen;
        var returnTo = UIManager.GetScreen<Game.Menus.PauseMenuPanel>()!;
        screen.OnExitOpenScreen = returnTo;

        screen.Show();
        ui.Wait(0.3f);
        // Closes the screen without opening the return screen, and leaves the reference in place
        // for the Hide below.
        screen.HideWithoutNotify();
        ui.Wait(0.3f);
        Assert.False(returnTo.IsVisible);

        screen.Show();
        ui.Wait(0.3f);
        screen.Hide();
        ui.Wait(0.3f);
        Assert.False(screen.IsVisible);
        Assert.True(returnTo.IsVisible);
        // Unlike the back button, Hide does not clear the reference, so code that hides and shows
        // the screen again can still return to it.
        Assert.Same(returnTo, screen.OnExitOpenScreen);
    }

    [Fact]
    public void TheBuiltScreensWorkshopButtonShowsForTheSelectedVehicleAndHandsItToTheSelector()
    {
        // Selected has to be true, as the garage offers the workshop button for the selected
        // vehicle only.
        var selector = new FakeSelector { Selected = true };
        Screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle);
        ui.Wait(0.3f);

        Assert.True(Shown(Screen.customizationButton));
        ui.Click(Screen.customizationButton!);
        Assert.Equal([nameof(FakeSelector.Customize)], selector.Calls);
        // The two panels are built separately from this screen, so their workshop buttons are
        // checked for existence here as well.
        Assert.NotNull(UIManager.GetScreen<VehicleSelectorPanel>()!.oficinaButton);
        Assert.NotNull(UIManager.GetScreen<ReboqueSelectorPanel>()!.oficinaButton);
    }
}
