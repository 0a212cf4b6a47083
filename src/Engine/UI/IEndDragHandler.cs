namespace Engine.UI;

/// <summary>A drag ended with the pointer's release.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
