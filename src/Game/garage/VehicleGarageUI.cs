using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The truck garage's screen: it forwards its buttons to the garage it was initialized with (nothing without
/// one) and shows whether the shown truck is the selected one; the selected truck can be taken to the workshop.
/// </summary>
public sealed class VehicleGarageUI : ScreenView, IScreenSignleton
{
    public Button? backButton;
    public Button? nextButton;
    public Button? previousButton;
    public Button? selectButton;
    public Button? customizationButton;
    public GameObject? selectedIndicator;
    public VehicleInfoSpecs? infoSpecs;
    public VehicleGarage? garage;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        bound = true;
        backButton?.OnClick.AddListener(OnBack);
        nextButton?.OnClick.AddListener(OnNext);
        previousButton?.OnClick.AddListener(OnPrevious);
        selectButton?.OnClick.AddListener(OnSelect);
        customizationButton?.OnClick.AddListener(OnCustomize);
    }

    /// <summary>Takes the garage, shows the screen and refreshes it.</summary>
    public void Initialize(VehicleGarage owner)
    {
        garage = owner;
        Show();
        UpdateUI();
    }

    public void OnBack()
    {
        Hide();
        garage?.Exit();
    }

    public void OnNext() => garage?.NextVehicle();

    public void OnPrevious() => garage?.PrevVehicle();

    public void OnSelect() => garage?.Select();

    public void OnCustomize() => garage?.Customize();

    public void UpdateUI()
    {
        if (garage is null) return;
        bool selected = garage.IsSelected();
        infoSpecs?.GameObject.SetActive(true);
        selectButton?.GameObject.SetActive(!selected);
        selectedIndicator?.SetActive(selected);
        customizationButton?.GameObject.SetActive(selected);
    }
}
