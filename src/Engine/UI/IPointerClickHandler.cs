namespace Engine.UI;

/// <summary>A pointer went down and came up on the element without dragging elsewhere.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
