namespace Engine.UI;

/// <summary>A dragging pointer moved (called every frame of the drag).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
