namespace Engine.UI;

/// <summary>The element stopped being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}
