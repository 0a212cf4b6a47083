using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// A plain panel that drives a truck selector directly (one set up with <c>useSelectorUI</c> off): browse, select
/// and leave. It refreshes itself after each of its own actions.
/// </summary>
public sealed class VehicleSelectorPanel : ScreenView, IScreenSignleton
{
    public const string HideLog = "#VehicleSelectorPanel# Hiding Vehicle Selector Panel";
    public const string ExitLog = "Exiting Vehicle Selector";

    public Button? nextButton;
    public Button? prevButton;

    /// <summary>The legacy workshop button, shown for the selected truck.</summary>
    public Button? oficinaButton;

    public Button? selectButton;
    public Image? selectedIndicator;
    public Button? exitButton;
    public VehicleInfoSpecs? vehicleInfoSpecs;
    public VehicleSelector? vehicleSelector;

    /// <summary>Shown when the panel is left by its exit button, once.</summary>
    public ScreenView? OnExitOpenScreen;

    private bool wired;

    protected override void Awake()
    {
        base.Awake();
        if (wired) return;
        wired = true;
        nextButton?.OnClick.AddListener(OnNext);
        prevButton?.OnClick.AddListener(OnPrevious);
        selectButton?.OnClick.AddListener(OnSelect);
        exitButton?.OnClick.AddListener(OnExit);
        oficinaButton?.OnClick.AddListener(OnOficina);
    }

    public void InitializeVehicleSelector(VehicleSelector selector)
    {
        vehicleSelector = selector;
        UpdateUI();
    }

    public override void Hide()
    {
        base.Hide();
        Debug.Log(HideLog);
    }

    public void OnNext() => Act(s => s.Next());

    public void OnPrevious() => Act(s => s.Prev());

    public void OnSelect() => Act(s => s.Select());

    /// <summary>Hides, shows <see cref="OnExitOpenScreen"/> once, and closes the selector.</summary>
    public void OnExit()
    {
        Hide();
        if (OnExitOpenScreen.IsAlive())
        {
            OnExitOpenScreen.Show();
            OnExitOpenScreen = null;
        }
        Debug.Log(ExitLog);
        vehicleSelector?.Exit();
    }

    /// <summary>
    /// Hands the shown truck to the legacy workshop, which returns to this panel when the visit ends; nothing
    /// without a selector or a workshop.
    /// </summary>
    public void OnOficina()
    {
        if (!vehicleSelector.IsAlive() || !Oficina.Instance.IsAlive()) return;
        vehicleSelector.Customize();
        // A vehicle the workshop cannot customize ends the visit at once: the panel stays.
        if (!OficinaManager.Instance.IsAlive() || !OficinaManager.Instance.IsOnOficina) return;
        if (UIManager.GetScreen<OficinaManagerUI>() is { } workshop) workshop.OnExitScreen = this;
        Hide();
    }

    /// <summary>Select while the shown truck is not the saved selection, the marker and the workshop button when it is, and the shown truck's details.</summary>
    public void UpdateUI()
    {
        if (!vehicleSelector.IsAlive()) return;
        bool selected = vehicleSelector.isSelected;
        selectButton?.GameObject.SetActive(!selected);
        selectedIndicator?.GameObject.SetActive(selected);
        oficinaButton?.GameObject.SetActive(selected);
        vehicleInfoSpecs?.UpdateInfos(vehicleSelector.vehicleSO);
    }

    private void Act(Action<VehicleSelector> action)
    {
        if (!vehicleSelector.IsAlive()) return;
        action(vehicleSelector);
        UpdateUI();
    }
}
