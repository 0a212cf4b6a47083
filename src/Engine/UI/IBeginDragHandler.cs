namespace Engine.UI;

/// <summary>A pressed pointer moved far enough to count as a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
