namespace Engine.UI;

/// <summary>
/// A widget that runs its <see cref="OnClick"/> listeners when a pointer goes down and comes up on it, while it
/// is usable. Derive to add press feedback: the pointer handlers are virtual.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
