using System.Globalization;
using Engine.Objects;
using Engine.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Customization.UI;

/// <summary>
/// Steps through the rims, tyres and nut covers of one wheel module (covers start with "no cover"). A free or bought
/// option is installed and saved at once; a priced one is a preview until the store strip buys it. Switching to
/// another part, or closing, drops an unbought preview.
/// </summary>
public sealed class WheelModuleUI : ModuleScreenBase
{
    /// <summary>The part of the wheel the arrows step through.</summary>
    public enum WheelPart
    {
        Wheel = 0,
        Tire = 1,
        CapaDePorca = 2,
    }

    public WheelModule? wheelModule;
    public Button? nextButton;
    public Button? previousButton;
    public Text? currentIndexText;
    public WheelPart currentPart;
    public Button? wheelPartButton;
    public Button? tirePartButton;
    public Button? capaDePorcaPartButton;
    public int lastWheelIndex;
    public int lastTireIndex;
    public int lastCapaIndex;

    private bool wired;

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        nextButton?.OnClick.AddListener(NextPart);
        previousButton?.OnClick.AddListener(PreviousPart);
        wheelPartButton?.OnClick.AddListener(() => SwitchPart(WheelPart.Wheel));
        tirePartButton?.OnClick.AddListener(() => SwitchPart(WheelPart.Tire));
        capaDePorcaPartButton?.OnClick.AddListener(() => SwitchPart(WheelPart.CapaDePorca));
    }

    public override bool CanShowForModule(ModuleBase module) => module is WheelModule;

    /// <summary>Opens on the rims, with the installed options as the ones to fall back to.</summary>
    public override void InitializeForModule(ModuleBase module)
    {
        wheelModule = module as WheelModule;
        if (wheelModule is null) return;
        currentPart = WheelPart.Wheel;
        lastWheelIndex = wheelModule.currentWheel;
        lastTireIndex = wheelModule.currentTire;
        lastCapaIndex = wheelModule.currentCapaDePorca;
        UpdateUI();
    }

    /// <summary>
    /// Free (the first rim and tyre, "no cover", a price of 0 or less, an index outside the list) or bought: nothing
    /// to buy; otherwise the shown option must be bought.
    /// </summary>
    public override OficinaStoreUI.StoreState GetStoreState()
    {
        if (wheelModule is null) return OficinaStoreUI.StoreState.None;
        int index = GetCurrentPartIndex();
        if (index <= 0 || OptionPrice(index) is not > 0) return OficinaStoreUI.StoreState.None;
        return this.Visit()?.HasPurchasedItem(PurchaseId()) == true ? OficinaStoreUI.StoreState.None : OficinaStoreUI.StoreState.RequirePurchase;
    }

    /// <summary>The shown option's list price (0 for no cover, without a module, or for an index outside the list).</summary>
    public override int GetPrice() => wheelModule is null ? 0 : OptionPrice(GetCurrentPartIndex()) ?? 0;

    /// <summary>Records the bought option, installs and saves it. A purchase whose save failed keeps the old fall-back.</summary>
    public override void OnPurchase()
    {
        int before = LastIndex();
        this.Visit()?.PurchaseItem(PurchaseId());
        Install();
        if (this.PurchaseFailed()) SetLastIndex(before);
        UpdateUI();
    }

    /// <summary>Closing drops an unbought preview: the copy shows the saved record again.</summary>
    public override void Hide()
    {
        base.Hide();
        this.Visit()?.ReloadChanges();
    }

    public void NextPart() => Step(1);

    public void PreviousPart() => Step(-1);

    /// <summary>Goes to another part, first putting the current one back to its installed option.</summary>
    public void SwitchPart(WheelPart part)
    {
        if (wheelModule is not null) SetCurrentPartIndex(LastIndex());
        currentPart = part;
        if (wheelModule.IsAlive()) wheelModule.UpdateVisual();
        UpdateUI();
    }

    /// <summary>Keeps the shown option as the installed one and saves.</summary>
    public void Install()
    {
        SetLastIndex(GetCurrentPartIndex());
        this.Visit()?.ApplyChanges();
    }

    public int GetCurrentPartIndex() => wheelModule is not { } module ? 0 : currentPart switch
    {
        WheelPart.Tire => module.currentTire,
        WheelPart.CapaDePorca => module.currentCapaDePorca,
        _ => module.currentWheel,
    };

    /// <summary>The number of options of the current part; for covers the list plus "no cover".</summary>
    public int GetCurrentPartCount()
    {
        var definition = wheelModule?.wheelsDefinition;
        return currentPart switch
        {
            WheelPart.Tire => definition?.tires.Count ?? 0,
            WheelPart.CapaDePorca => (definition?.capas.Count ?? 0) + 1,
            _ => definition?.wheels.Count ?? 0,
        };
    }

    /// <summary>"index/count" of the current part (1/4 is the first of four) and the part buttons of the other parts.</summary>
    public void UpdateUI()
    {
        this.RefreshStore();
        if (currentIndexText is not null)
            currentIndexText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GetCurrentPartIndex() + 1, GetCurrentPartCount());
        if (wheelPartButton is not null) wheelPartButton.Interactable = currentPart != WheelPart.Wheel;
        if (tirePartButton is not null) tirePartButton.Interactable = currentPart != WheelPart.Tire;
        if (capaDePorcaPartButton is not null) capaDePorcaPartButton.Interactable = currentPart != WheelPart.CapaDePorca;
    }

    /// <summary>One option on or back, wrapping round; installs it unless it must be bought. A part with no options stays as it is.</summary>
    private void Step(int direction)
    {
        if (!wheelModule.IsAlive()) return;
        int count = GetCurrentPartCount();
        if (count <= 0) return;
        int next = ((GetCurrentPartIndex() + direction) % count + count) % count;
        SetCurrentPartIndex(next);
        wheelModule.UpdateVisual();
        UpdateUI();
        if (GetStoreState() != OficinaStoreUI.StoreState.RequirePurchase) Install();
    }

    /// <summary>The list price of option <paramref name="index"/> of the current part; null outside the list, 0 for no cover.</summary>
    private int? OptionPrice(int index)
    {
        var definition = wheelModule?.wheelsDefinition;
        if (definition is null || index < 0) return null;
        switch (currentPart)
        {
            case WheelPart.Tire:
                return index < definition.tires.Count ? definition.tires[index].price : null;
            case WheelPart.CapaDePorca:
                if (index == 0) return 0;
                return index <= definition.capas.Count ? definition.capas[index - 1].price : null;
            default:
                return index < definition.wheels.Count ? definition.wheels[index].price : null;
        }
    }

    private string PurchaseId()
    {
        var id = wheelModule?.ModuleId;
        int index = GetCurrentPartIndex();
        return currentPart switch
        {
            WheelPart.Tire => OficinaPurchaseIds.Tire(id, index),
            WheelPart.CapaDePorca => OficinaPurchaseIds.Capa(id, index),
            _ => OficinaPurchaseIds.Wheel(id, index),
        };
    }

    private int LastIndex() => currentPart switch
    {
        WheelPart.Tire => lastTireIndex,
        WheelPart.CapaDePorca => lastCapaIndex,
        _ => lastWheelIndex,
    };

    private void SetLastIndex(int index)
    {
        switch (currentPart)
        {
            case WheelPart.Tire: lastTireIndex = index; break;
            case WheelPart.CapaDePorca: lastCapaIndex = index; break;
            default: lastWheelIndex = index; break;
        }
    }

    private void SetCurrentPartIndex(int index)
    {
        if (wheelModule is null) return;
        switch (currentPart)
        {
            case WheelPart.Tire: wheelModule.currentTire = index; break;
            case WheelPart.CapaDePorca: wheelModule.currentCapaDePorca = index; break;
            default: wheelModule.currentWheel = index; break;
        }
    }
}
