using Engine.Objects;
using Engine.UI;

namespace Game.Core;

/// <summary>Says whether a pointer (a finger, or the mouse) is down on this element; the world map pans only while one is.</summary>
public sealed class TouchElementUI : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool IsTouching { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => IsTouching = true;

    public void OnPointerUp(PointerEventData eventData) => IsTouching = false;

    protected override void OnDisable() => IsTouching = false;
}
