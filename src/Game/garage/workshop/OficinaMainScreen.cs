using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Oficina;

/// <summary>
/// The workshop overview's filter buttons (body paint, skins, parts) with the glass and suspension shortcuts. A
/// filter is usable only when the vehicle has a module of its kind; the shortcuts appear when it has a glass paint
/// or a suspension module and open its screen directly, and only for such a vehicle.
/// </summary>
public sealed class OficinaMainScreen : ScreenView
{
    public Button? bodyPaintFilterButton;
    public Button? skinFilterButton;
    public Button? partsFilterButton;

    /// <summary>Opens the glass tint screen; may be absent.</summary>
    public Button? glassPaintButton;

    public Button? suspensionButton;

    /// <summary>Tint of a filter button's image while its filter is off.</summary>
    public Color offColor = new(1f, 1f, 1f, 1f);

    /// <summary>Tint of a filter button's image while its filter is on.</summary>
    public Color onColor = new(1f, 0.75f, 0.2f, 1f);

    public OficinaCanvas? oficinaCanvas;

    private bool wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        bodyPaintFilterButton?.OnClick.AddListener(() => ChooseFilter(OficinaSelectorsScreen.Filter.BodyPaint));
        skinFilterButton?.OnClick.AddListener(() => ChooseFilter(OficinaSelectorsScreen.Filter.Skin));
        partsFilterButton?.OnClick.AddListener(() => ChooseFilter(OficinaSelectorsScreen.Filter.Part));
    }

    /// <summary>Enables the filters the vehicle's modules call for and wires the glass and suspension shortcuts.</summary>
    public override void Show(object? data = null)
    {
        base.Show(data);
        oficinaCanvas = data as OficinaCanvas;
        SetInteractable(bodyPaintFilterButton, false);
        SetInteractable(skinFilterButton, false);
        SetInteractable(partsFilterButton, false);
        // A shortcut left up by the previous vehicle would open nothing on this one.
        glassPaintButton?.GameObject.SetActive(false);
        suspensionButton?.GameObject.SetActive(false);
        var modules = oficinaCanvas?.oficinaInstance?.GetCurrentModules();
        foreach (var (id, module) in modules ?? new Dictionary<string, ModuleBase>())
            EnableFor(id, module);
        UpdateUI();
    }

    /// <summary>The base hide, then the shortcuts lose their listeners (they stay active).</summary>
    public override void Hide()
    {
        base.Hide();
        glassPaintButton?.OnClick.RemoveAllListeners();
        suspensionButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>Tints each filter button by whether its filter is the current one.</summary>
    public void UpdateUI()
    {
        var current = oficinaCanvas?.selectorsScreen?.currentFilter;
        Tint(bodyPaintFilterButton, current == OficinaSelectorsScreen.Filter.BodyPaint);
        Tint(skinFilterButton, current == OficinaSelectorsScreen.Filter.Skin);
        Tint(partsFilterButton, current == OficinaSelectorsScreen.Filter.Part);
    }

    private void EnableFor(string id, ModuleBase module)
    {
        if (!IsOn(bodyPaintFilterButton) && module is BodyPaintModule) SetInteractable(bodyPaintFilterButton, true);
        else if (!IsOn(skinFilterButton) && module is SkinModule) SetInteractable(skinFilterButton, true);
        else if (!IsOn(partsFilterButton) && module is PartModule) SetInteractable(partsFilterButton, true);

        if (!IsOn(partsFilterButton) && module is WheelModule)
        {
            SetInteractable(partsFilterButton, true);
            return;
        }
        if (module is SimplePaintModule && id.Contains("glass", StringComparison.Ordinal))
        {
            if (glassPaintButton is null) return;
            glassPaintButton.GameObject.SetActive(true);
            glassPaintButton.OnClick.AddListener(() => oficinaCanvas?.StartModule(module));
            return;
        }
        if (module is SuspensionModule)
        {
            if (suspensionButton is null) return;
            suspensionButton.GameObject.SetActive(true);
            suspensionButton.OnClick.AddListener(() => oficinaCanvas?.StartModule(module));
            return;
        }
        if (!IsOn(bodyPaintFilterButton) && module is WheelPaintModule) SetInteractable(bodyPaintFilterButton, true);
    }

    private void ChooseFilter(OficinaSelectorsScreen.Filter filter)
    {
        oficinaCanvas?.selectorsScreen?.SetFilter(filter, true);
        UpdateUI();
    }

    private static bool IsOn(Button? button) => button is not null && button.Interactable;

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null) button.Interactable = on;
    }

    private void Tint(Button? button, bool on)
    {
        if (button?.GetComponent<Image>() is { } image) image.Color = on ? onColor : offColor;
    }
}
