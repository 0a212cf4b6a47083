using System.Globalization;
using Engine.Objects;
using Engine.Timing;
using Engine.UI;
using Game.Core;
using Kits.VehiclePhysics.Modules;

namespace Game.Freight;

/// <summary>
/// The refuelling screen of a fuel station, opened for one truck's tank. Holding the refuel button pumps at
/// 0.7 L/s, faster the longer it is held (the factor grows by 0.5 a second and drops back to 1 on release);
/// pumping runs in unscaled time, so it goes on while the game is paused. The tank itself fills only when the
/// screen is closed: closing puts the fuel in, charges (int)(litres x 7.8) to the player's money with no balance
/// check (the balance may go below zero) and saves the game.
/// </summary>
public sealed class GasStationScreen : ScreenView, IScreenSignleton
{
    public const float RefuelLitresPerSecond = 0.7f;
    public const float PricePerLitre = 7.8f;

    /// <summary>How fast the pump's rate factor grows while the button is held, per second.</summary>
    public const float RefuelSpeedGrowth = 0.5f;

    public Slider? gasAmountSlider;
    public Slider? oldAmountSlider;
    public Text? gasPercentText;
    public Text? gasPriceText;
    public Text? gasPricePerLiterText;
    public Text? fuelDispensedText;
    public EventTrigger? refuelButton;
    public Button? closeButton;

    public FuelModule? vehicleFuelModule;
    public float gasAmount;
    public float fuelDispensed;
    public bool isRefueling;
    public float refuelSpeedMultiple = 1f;
    public bool isScreenShowing;

    private bool wired;

    /// <summary>The creation hook (it may run twice): wires the refuel button's press and release and the close button once.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        if (refuelButton.IsAlive())
        {
            refuelButton.Triggers.Add(Entry(EventTriggerType.PointerDown, OnRefuelButtonClicked));
            refuelButton.Triggers.Add(Entry(EventTriggerType.PointerUp, OnRefuelButtonReleased));
        }
        closeButton?.OnClick.AddListener(OnCloseButtonClicked);
    }

    protected override void Start()
    {
        if (vehicleFuelModule is null) return;
        gasAmount = vehicleFuelModule.Amount;
        UpdateUI();
    }

    protected override void Update()
    {
        if (!IsVisible || vehicleFuelModule is not { } tank) return;
        if (!isRefueling)
        {
            refuelSpeedMultiple = 1f;
            return;
        }
        if (gasAmount >= tank.Capacity)
        {
            gasAmount = tank.Capacity;
            isRefueling = false;
            UpdateUI();
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        // The last step may end a little above the capacity; the next frame sets the level back and the litres stay counted.
        float pumped = dt * RefuelLitresPerSecond * refuelSpeedMultiple;
        fuelDispensed += pumped;
        gasAmount += pumped;
        refuelSpeedMultiple += dt * RefuelSpeedGrowth;
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (isScreenShowing) UIManager.RemoveOverGameplayScreen(this);
    }

    /// <summary>Opens a new visit for the fuel module in <paramref name="data"/>; with anything else nothing pumps and closing only hides.</summary>
    public override void Show(object? data = null)
    {
        base.Show(data);
        fuelDispensed = 0f;
        isRefueling = false;
        refuelSpeedMultiple = 1f;
        vehicleFuelModule = data as FuelModule;
        if (vehicleFuelModule is not null) gasAmount = vehicleFuelModule.Amount;
        UpdateUI();
        UIManager.AddOverGameplayScreen(this);
        isScreenShowing = true;
    }

    public void OnRefuelButtonClicked() => isRefueling = true;

    public void OnRefuelButtonReleased() => isRefueling = false;

    /// <summary>Pays for the whole visit, fills the tank, saves and closes.</summary>
    public void OnCloseButtonClicked()
    {
        isRefueling = false;
        if (vehicleFuelModule is { } tank)
        {
            GameDataManager.CurrentGameData.user.pMoney -= GetGasPrice();
            tank.Amount = gasAmount;
            GameDataManager.SaveGame(true);
        }
        UIManager.RemoveOverGameplayScreen(this);
        isScreenShowing = false;
        Hide();
    }

    /// <summary>The price of the litres pumped in this visit, the fraction cut off.</summary>
    public int GetGasPrice() => (int)(fuelDispensed * PricePerLitre);

    public void UpdateUI()
    {
        float capacity = vehicleFuelModule?.Capacity ?? 0f;
        float fraction = capacity > 0f ? gasAmount / capacity : 0f;
        gasAmountSlider?.SetValueWithoutNotify(fraction);
        oldAmountSlider?.SetValueWithoutNotify(vehicleFuelModule?.FuelFraction ?? 0f);
        SetText(gasPercentText, "{0:F1}%", fraction * 100f);
        SetText(gasPriceText, "{0}", GetGasPrice());
        SetText(gasPricePerLiterText, "$ {0:F2} / L", PricePerLitre);
        SetText(fuelDispensedText, "{0:F2} L", fuelDispensed);
    }

    private static void SetText(Text? label, string format, object value)
    {
        if (label.IsAlive()) label.Content = string.Format(CultureInfo.InvariantCulture, format, value);
    }

    private static EventTrigger.Entry Entry(EventTriggerType type, Action action)
    {
        var entry = new EventTrigger.Entry { EventId = type };
        entry.Callback.AddListener(_ => action());
        return entry;
    }
}
