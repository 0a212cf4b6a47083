/*
 * Drives the refuelling screen through whole visits: opening it for a tank, pumping, and closing
 * it. During a visit the screen keeps its own figures, fuelDispensed for the price and gasAmount
 * for the level, and the tank and the player's money change only on closing. Tests therefore
 * either hold the real button with simulated mouse input or write those two fields directly, then
 * close and compare. The screen belongs to the persistent interface, so a second opening reuses
 * the state of the first unless Show resets it.
 */
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Game.Tests.Interface;
using Kits.VehiclePhysics.Modules;

namespace Game.Tests.Freight;

/// <summary>The refuelling screen of the persistent interface: pumping, the figures, paying and saving.</summary>
public sealed class GasStationScreenTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameUi ui = new();

    public void Dispose() => ui.Dispose();

    private GasStationScreen Screen => UIManager.GetScreen<GasStationScreen>()!;

    /// <summary>
    /// Read afresh on each use, so a test sees the current game data and not an earlier reference.
    /// </summary>
    private static UserData User => GameDataManager.CurrentGameData.user;

    private static FuelModule Tank(float capacity, float amount) => new() { Capacity = capacity, Amount = amount };

    /// <summary>Opens the screen for <paramref name="tank"/> and waits for its fade-in, so its buttons take the mouse.</summary>
    private GasStationScreen Open(FuelModule? tank)
    {
        Screen.Show(tank);
        // Fifteen steps are a quarter of a second at 60 frames per second; a click sent earlier
        // could miss the buttons.
        ui.Step(15);
        return Screen;
    }

    /// <summary>
    /// Pumps through the real input path: the pointer rests on the button's centre while the mouse
    /// button stays down for the given time. The screen must already be open and faded in.
    /// </summary>
    private void HoldRefuel(float seconds)
    {
        ui.World.Input.MousePosition = ScreenRectOf(Screen.refuelButton!).Center;
        ui.World.Input.SetMouseButton(0, true);
        // Rounded rather than cut, so that 1 s is 60 frames even if the division comes out
        // slightly below 60.
        ui.Step((int)MathF.Round(seconds / Frame), Frame);
        ui.World.Input.SetMouseButton(0, false);
        // One more step lets the interface notice the release, which ends the pumping.
        ui.Step();
    }

    private static Rect ScreenRectOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// The fraction is dropped, not rounded: 0.99 L costs 7.722 and 1 L costs 7.8, and both are
    /// charged as 7, while 10.26 L costs 80.028 and is charged as 80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 7)]
    [InlineData(1f, 7)]
    [InlineData(10.26f, 80)]
    [InlineData(100f, 780)]
    public void ThePriceIsTheLitresTimesSevenPointEightWithTheFractionCutOff(float litres, int price)
    {
        var screen = Open(Tank(400f, 100f));
        screen.fuelDispensed = litres;
        screen.UpdateUI();

        Assert.Equal(price, screen.GetGasPrice());
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.gasPriceText!.Content);
    }

    [Fact]
    public void OpeningShowsTheTanksLevelThePricePerLitreAndNothingPumped()
    {
        var screen = Open(Tank(400f, 102f));

        // 102 of 400 litres is 0.255, shown with one decimal; both sliders hold the same fraction
        // because nothing has been pumped yet.
        Assert.Equal("25.5%", screen.gasPercentText!.Content);
        Assert.Equal("$ 7.80 / L", screen.gasPricePerLiterText!.Content);
        Assert.Equal("0.00 L", screen.fuelDispensedText!.Content);
        Assert.Equal("0", screen.gasPriceText!.Content);
        Assert.Equal(102f / 400f, screen.gasAmountSlider!.Value, 4);
        Assert.Equal(102f / 400f, screen.oldAmountSlider!.Value, 4);
        Assert.Contains(screen, UIManager.OverGameplayScreens);
    }

    [Fact]
    public void HoldingTheButtonASecondFromEmptyPumpsAboutPointEightSevenFiveLitresAndHoldingAgainStartsSlowAgain()
    {
        var tank = Tank(400f, 0f);
        var screen = Open(tank);

        HoldRefuel(1f);
        // The pump starts at 0.7 L per second, as the single frame below shows, and speeds up
        // while held: 0.875 L in the first second is 1.25 times that rate on average.
        Assert.InRange(screen.fuelDispensed, 0.86f, 0.89f);
        // The tank itself is still empty, since the pumped fuel stays in the screen until it
        // closes.
        Assert.Equal(0f, tank.Amount);
        Assert.Equal(screen.fuelDispensed.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " L", screen.fuelDispensedText!.Content);
        // Releasing the button puts the speed back to its starting value, so the next hold does
        // not carry on at the faster rate.
        Assert.Equal(1f, screen.refuelSpeedMultiple);

        float before = screen.fuelDispensed;
        HoldRefuel(Frame);
        Assert.Equal(0.7f * Frame, screen.fuelDispensed - before, 4);
    }

    [Fact]
    public void PumpingGoesOnWhileTheGameIsPaused()
    {
        var screen = Open(Tank(400f, 0f));
        // With the time scale at zero, game time stands still, so pumping can only advance on
        // unscaled time.
        ui.World.Time.TimeScale = 0f;

        HoldRefuel(1f);

        Assert.True(screen.fuelDispensed > 0.8f);
    }

    [Fact]
    public void AFullTankOnlyClampsTheLevelAndStopsAndClosingChargesNothing()
    {
        var tank = Tank(400f, 400f);
        var screen = Open(tank);
        int money = User.pMoney;
        // Called directly, this starts the refuelling without a held mouse button; the single step
        // after it has to notice the full tank and end it.
        screen.OnRefuelButtonClicked();

        ui.Step();

        Assert.False(screen.isRefueling);
        Assert.Equal(0f, screen.fuelDispensed);
        Assert.Equal(400f, screen.gasAmount);
        screen.OnCloseButtonClicked();
        Assert.Equal(money, User.pMoney);
    }

    [Fact]
    public void ClosingPaysForTheVisitFillsTheTankSavesAndUncoversTheDrive()
    {
        var tank = Tank(400f, 100f);
        var screen = Open(tank);
        User.pMoney = 1000;
        // Both fields are set together to imitate 10.26 L pumped into 100 L: the first decides the
        // price, the second is what the tank receives.
        screen.fuelDispensed = 10.26f;
        screen.gasAmount = 110.26f;
        // Capturing has to begin before the click, because the save message is logged during the
        // closing.
        using var log = new LogCapture();

        ui.Click(screen.closeButton!);

        // 10.26 L costs 80, and 1000 less 80 leaves 920.
        Assert.Equal(920, User.pMoney);
        Assert.Equal(110.26f, tank.Amount, 3);
        Assert.True(log.Contains("Salvando progresso"));
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, GameDataManager.SaveFileName)));
        Assert.DoesNotContain(screen, UIManager.OverGameplayScreens);
        // The screen counts as closed at once, but stays visible until its fade-out has run, hence
        // the steps before the last check.
        Assert.False(screen.isScreenShowing);
        ui.Step(15);
        Assert.False(screen.IsVisible);
    }

    [Fact]
    public void ClosingWithoutPumpingChargesNothingAndStillSaves()
    {
        var tank = Tank(400f, 100f);
        var screen = Open(tank);
        int money = User.pMoney;
        using var log = new LogCapture();

        screen.OnCloseButtonClicked();

        Assert.Equal(money, User.pMoney);
        Assert.Equal(100f, tank.Amount);
        Assert.True(log.Contains("Salvando progresso"));
    }

    [Fact]
    public void WithoutEnoughMoneyTheFuelIsDeliveredAndChargedAllTheSame()
    {
        var tank = Tank(400f, 100f);
        var screen = Open(tank);
        User.pMoney = 50;
        screen.fuelDispensed = 10.26f;
        screen.gasAmount = 110.26f;

        screen.OnCloseButtonClicked();

        // The balance may go below zero: 50 less the price of 80 is -30, and the tank is filled
        // regardless.
        Assert.Equal(-30, User.pMoney);
        Assert.Equal(110.26f, tank.Amount, 3);
    }

    [Fact]
    public void OpenedWithoutAFuelModuleNothingPumpsAndClosingOnlyHides()
    {
        var screen = Open(null);
        int money = User.pMoney;
        using var log = new LogCapture();

        HoldRefuel(1f);
        screen.OnCloseButtonClicked();

        Assert.Equal(0f, screen.fuelDispensed);
        Assert.Equal(money, User.pMoney);
        // Without a tank there is no visit to settle, so closing skips the payment and the save
        // but still takes the screen off the gameplay list.
        Assert.False(log.Contains("Salvando progresso"));
        Assert.DoesNotContain(screen, UIManager.OverGameplayScreens);
    }

    [Fact]
    public void EachOpeningStartsANewVisit()
    {
        var screen = Open(Tank(400f, 0f));
        HoldRefuel(0.5f);
        screen.OnCloseButtonClicked();
        ui.Step(15);

        // The second tank opens on the same screen object, so leftovers of the first visit would
        // show up here.
        Open(Tank(400f, 0f));

        Assert.Equal(0f, Screen.fuelDispensed);
        Assert.Equal("0.00 L", Screen.fuelDispensedText!.Content);
    }
}
