namespace Engine.UI;

/// <summary>The element became the selected one (it takes the keyboard).</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}
