using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.UI;

/// <summary>The running world's interface event system: the selected widget and what pointers are over.</summary>
public static class EventSystem
{
    private static UISystem S => EngineWorld.Require().UI;

    public static GameObject? CurrentSelectedGameObject => S.CurrentSelected;

    public static void SetSelectedGameObject(GameObject? go) => S.SetSelected(go);

    /// <summary>True when the pointer (the mouse, or finger <paramref name="pointerId"/>) is over an interface element.</summary>
    public static bool IsPointerOverGameObject(int pointerId = UISystem.MousePointerId) => S.IsPointerOverUI(pointerId);

    /// <summary>The topmost interface object at a screen point, as pointer events would find it.</summary>
    public static GameObject? Raycast(Vector2 screenPoint) => S.Raycast(screenPoint);
}
