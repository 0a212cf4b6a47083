using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Freight.Gps;

namespace Game.Content;

/// <summary>The HUD's minimap in the top-left corner (free of the gauge and of the touch controls): a framed square showing the GPS camera's picture.</summary>
public static class GpsMinimapTemplate
{
    public const float Size = 230f;

    /// <summary>From the top of the screen: below the play screen's top bar and clock corner.</summary>
    public const float TopOffset = 136f;

    public static GpsMinimapView Build(Transform root)
    {
        var frame = UiFactory.Panel(root, "Minimap", UiTheme.Panel, 12f);
        frame.RaycastTarget = false;
        // Top left, under the pause button and the clock of the play screen.
        UiFactory.RectOf(frame).Place(new Vector2(0f, 0f), new Vector2(Size, Size), new Vector2(16f, TopOffset));
        var image = UiFactory.Element("Picture", frame.Transform).AddComponent<RawImage>();
        image.RaycastTarget = false;
        UiFactory.RectOf(image).Stretch(6f, 6f, 6f, 6f);
        var view = frame.GameObject.AddComponent<GpsMinimapView>();
        view.image = image;
        view.group = frame.GameObject.AddComponent<CanvasGroup>();
        return view;
    }
}
