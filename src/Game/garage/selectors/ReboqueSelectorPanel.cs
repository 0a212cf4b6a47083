using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>A plain panel that drives a trailer selector directly: browse, select and leave. It refreshes itself after each of its own actions.</summary>
public sealed class ReboqueSelectorPanel : ScreenView, IScreenSignleton
{
    public Button? nextButton;
    public Button? prevButton;

    /// <summary>The legacy workshop button, shown for the selected trailer.</summary>
    public Button? oficinaButton;

    public Button? selectButton;
    public Image? selectedIndicator;
    public Button? exitButton;
    public ReboqueSelector? reboqueSelector;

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

    public void InitializeReboqueSelector(ReboqueSelector selector)
    {
        reboqueSelector = selector;
        UpdateUI();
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
        reboqueSelector?.Exit();
    }

    /// <summary>Hands the shown trailer to the legacy workshop, which returns to this panel when the visit ends; nothing without a selector.</summary>
    public void OnOficina()
    {
        if (!reboqueSelector.IsAlive()) return;
        reboqueSelector.Customize();
        // A vehicle the workshop cannot customize ends the visit at once: the panel stays.
        if (!OficinaManager.Instance.IsAlive() || !OficinaManager.Instance.IsOnOficina) return;
        if (UIManager.GetScreen<OficinaManagerUI>() is { } workshop) workshop.OnExitScreen = this;
        Hide();
    }

    /// <summary>
    /// While trailers are owned: select while the shown one is not selected, the marker and the workshop button when it is. With none owned
    /// both are hidden and the player is told the garage has no trailer.
    /// </summary>
    public void UpdateUI()
    {
        if (Refresh()) return;
        SelectorWarnings.Show(SelectorWarnings.NoTrailersInGarage);
    }

    /// <summary>After one of the panel's own actions the selector has already warned when no trailer is owned.</summary>
    private void Act(Action<ReboqueSelector> action)
    {
        if (!reboqueSelector.IsAlive()) return;
        action(reboqueSelector);
        Refresh();
    }

    /// <summary>Sets the controls; false when no trailer is owned.</summary>
    private bool Refresh()
    {
        if (!reboqueSelector.IsAlive()) return true;
        bool owned = ReboqueInventoryManager.SavedReboquesCount > 0;
        bool selected = owned && reboqueSelector.isSelected;
        oficinaButton?.GameObject.SetActive(selected);
        selectButton?.GameObject.SetActive(owned && !selected);
        selectedIndicator?.GameObject.SetActive(selected);
        return owned;
    }
}
