namespace Engine.UI;

/// <summary>The pointer that went down on the element came up (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
