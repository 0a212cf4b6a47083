using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The trailer garage's screen: it forwards its buttons to the garage it was initialized with and offers to pull
/// the shown trailer, or to drive without it when it is the selected one. With no trailer owned it says so, and
/// browsing says so again. The selected trailer can be taken to the workshop.
/// </summary>
public sealed class TrailerGarageUI : ScreenView, IScreenSignleton
{
    public Button? backButton;
    public Button? nextButton;
    public Button? previousButton;
    public Button? selectButton;
    public Button? unselectButton;
    public Button? customizationButton;
    public GameObject? selectedIndicator;

    /// <summary>The shown trailer's name.</summary>
    public Text? trailerName;

    public TrailerGarage? garage;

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
        unselectButton?.OnClick.AddListener(OnUnselect);
    }

    public void Initialize(TrailerGarage owner)
    {
        garage = owner;
        Show();
        UpdateUI();
        if (owner.TrailerCount == 0) WarnNoTrailers();
    }

    public void OnBack()
    {
        Hide();
        garage?.Exit();
    }

    public void OnNext()
    {
        if (garage is null) return;
        if (garage.TrailerCount == 0) WarnNoTrailers();
        else garage.NextTrailer();
    }

    public void OnPrevious()
    {
        if (garage is null) return;
        if (garage.TrailerCount == 0) WarnNoTrailers();
        else garage.PrevTrailer();
    }

    public void OnSelect() => garage?.Select();

    public void OnCustomize() => garage?.Customize();

    public void OnUnselect() => garage?.Unselect();

    public void UpdateUI()
    {
        if (garage is null) return;
        bool shown = garage.currentTrailer.IsAlive();
        bool selected = garage.IsSelected();
        selectButton?.GameObject.SetActive(shown && !selected);
        unselectButton?.GameObject.SetActive(shown && selected);
        customizationButton?.GameObject.SetActive(shown && selected);
        selectedIndicator?.SetActive(false);
        if (trailerName is not null) trailerName.Content = garage.CurrentTrailerSO?.previewName ?? "";
    }

    private static void WarnNoTrailers() => PopupUI.WarningMessage(Localization.GetText(StoreTexts.NoTrailers), null, false);
}
