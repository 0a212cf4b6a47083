/*
 * Holds a boolean that clicks and code change through Set, which stores it, shows or hides the
 * graphic through Apply, and only then tells listeners.
 */
namespace Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            // Brings a newly assigned graphic into line with the current state at once, without
            // raising the event.
            Apply();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        // Setting the same value again does nothing, so a listener that writes it back cannot
        // loop.
        if (isOn == value) return;
        isOn = value;
        Apply();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Apply()
    {
        if (graphic is not null) graphic.Enabled = isOn;
    }
}
