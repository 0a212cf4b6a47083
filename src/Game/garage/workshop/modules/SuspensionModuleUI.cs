using System.Globalization;
using Engine.Objects;
using Engine.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>
/// The ride height of the front and rear axles, 0 to 1 each. A change of at most a tenth of the range from the heights
/// the screen opened with (or last bought) is free and kept when the screen closes; a larger one on either axle costs
/// <see cref="Price"/> for both together and is undone on closing unless bought. Bought heights are the new base.
/// </summary>
public sealed class SuspensionModuleUI : ModuleScreenBase
{
    /// <summary>The price of a height change beyond the free step.</summary>
    public const int Price = 1000;

    /// <summary>The largest change from the base heights that stays free.</summary>
    public const float FreeStep = 0.1f;

    // A step of exactly a tenth must stay free although 0.6f - 0.5f comes out a hair above 0.1f.
    private const float StepTolerance = 1e-5f;

    public SuspensionModule? suspensionModule;
    public Slider? frontSlider;
    public Slider? rearSlider;
    public Text? frontTextValue;
    public Text? rearTextValue;
    public bool IsActive;
    public float lastFrontValue;
    public float lastRearValue;

    private bool wired;

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        frontSlider?.OnValueChanged.AddListener(SetValueFront);
        rearSlider?.OnValueChanged.AddListener(SetValueRear);
    }

    public override bool CanShowForModule(ModuleBase module) => module is SuspensionModule;

    /// <summary>Sliders silently on the module's heights, which become the base; the front row only where the front can move.</summary>
    public override void InitializeForModule(ModuleBase module)
    {
        IsActive = false;
        suspensionModule = module as SuspensionModule;
        if (suspensionModule is null) return;
        Range(frontSlider, suspensionModule.frontHeight);
        Range(rearSlider, suspensionModule.rearHeight);
        lastFrontValue = suspensionModule.frontHeight;
        lastRearValue = suspensionModule.rearHeight;
        frontSlider?.Transform.Parent?.GameObject.SetActive(FrontControllable());
        IsActive = true;
        UpdateUI();
    }

    public override OficinaStoreUI.StoreState GetStoreState()
    {
        if (suspensionModule is not { } module) return OficinaStoreUI.StoreState.None;
        bool beyond = Beyond(module.frontHeight, lastFrontValue) || Beyond(module.rearHeight, lastRearValue);
        return beyond ? OficinaStoreUI.StoreState.RequirePurchase : OficinaStoreUI.StoreState.None;
    }

    public override int GetPrice() => Price;

    /// <summary>Saves the bought heights and makes them the new base; a purchase whose save failed keeps the old base.</summary>
    public override void OnPurchase()
    {
        this.Visit()?.ApplyChanges();
        if (suspensionModule is { } module && !this.PurchaseFailed())
        {
            lastFrontValue = module.frontHeight;
            lastRearValue = module.rearHeight;
        }
        UpdateUI();
    }

    /// <summary>Closing keeps a free change and puts an unbought one back to the base heights, then saves.</summary>
    public override void Hide()
    {
        base.Hide();
        IsActive = false;
        if (GetStoreState() == OficinaStoreUI.StoreState.RequirePurchase && suspensionModule is { } module)
        {
            module.frontHeight = lastFrontValue;
            module.rearHeight = lastRearValue;
        }
        this.Visit()?.ApplyChanges();
        if (suspensionModule.IsAlive()) suspensionModule.UpdateVisual();
    }

    public void SetValueFront(float value)
    {
        if (!IsActive || !suspensionModule.IsAlive() || !FrontControllable()) return;
        suspensionModule.frontHeight = value;
        suspensionModule.UpdateVisual();
        UpdateUI();
    }

    public void SetValueRear(float value)
    {
        if (!IsActive || !suspensionModule.IsAlive()) return;
        suspensionModule.rearHeight = value;
        suspensionModule.UpdateVisual();
        UpdateUI();
    }

    public void UpdateUI()
    {
        this.RefreshStore();
        UpdateTextValues();
    }

    /// <summary>Each height in per cent with one decimal, "50.0%" for 0.5; a neutral height reads as its slider does.</summary>
    public void UpdateTextValues()
    {
        if (suspensionModule is not { } module) return;
        if (frontTextValue is not null) frontTextValue.Content = Percent(module.frontHeight);
        if (rearTextValue is not null) rearTextValue.Content = Percent(module.rearHeight);
    }

    private bool FrontControllable() => suspensionModule?.heightController?.CanControlFrontHeight() == true;

    private static bool Beyond(float height, float baseHeight) => MathF.Abs(height - baseHeight) > FreeStep + StepTolerance;

    private static string Percent(float height) =>
        ((float.IsFinite(height) ? Math.Clamp(height, 0f, 1f) : 0f) * 100f).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    private static void Range(Slider? slider, float value)
    {
        if (slider is null) return;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(value);
    }
}
