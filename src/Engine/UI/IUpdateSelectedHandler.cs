namespace Engine.UI;

/// <summary>Called every frame on the selected element: read the keyboard here.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
