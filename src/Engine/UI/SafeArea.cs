using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Fits its box to the part of the window that is safe from notches and rounded corners
/// (<see cref="UISystem.SafeArea"/>; the whole window on desktop). Put the interface's content under it.
/// </summary>
public sealed class SafeArea : Component
{
    internal void Apply()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null) return;
        var ui = GameObject.world.UI;
        var screen = ui.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var safe = ui.SafeArea;
        rect.AnchorMin = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        rect.AnchorMax = new Vector2(safe.XMax / screen.X, safe.YMax / screen.Y);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
