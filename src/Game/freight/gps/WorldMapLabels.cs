using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Multiplayer;

namespace Game.Freight.Gps;

/// <summary>
/// City names over the world map's picture: each label sits under its city's place as the map camera sees it
/// (straight down, north up) and hides while its city is outside the picture. Nothing is placed while the map is
/// closed: its labels are not on the screen then, and each frame it is open places them before they are drawn.
/// </summary>
public sealed class WorldMapLabels : Component
{
    public RectTransform? mapArea;
    public Camera? mapCamera;
    /// <summary>Each label with its city's absolute place on the world map's layer.</summary>
    public List<(Text label, Vector3 place)> labels = new();

    /// <summary>How far below its city's point a label hangs, in the map panel's units.</summary>
    public float drop = 14f;

    protected override void LateUpdate()
    {
        if (mapArea is null || !mapArea.GameObject.ActiveInHierarchy || mapCamera is null || mapCamera.TargetTexture is not { } texture) return;
        var size = mapArea.Size;
        float viewHeight = mapCamera.OrthographicSize * 2f;
        float viewWidth = viewHeight * texture.Width / texture.Height;
        // The map camera moves with the floating origin; the places are absolute.
        var centre = OriginShiftManager.AbsoluteOf(mapCamera.Transform.Position);
        foreach (var (label, place) in labels)
        {
            float x = ((place.X - centre.X) / viewWidth + 0.5f) * size.X;
            float y = (0.5f - (place.Z - centre.Z) / viewHeight) * size.Y;
            bool inside = x >= 0f && x <= size.X && y >= 0f && y <= size.Y - drop * 2f;
            label.Enabled = inside;
            if (inside) label.RectTransform.AnchoredPosition = new Vector2(x - label.RectTransform.SizeDelta.X / 2f, y + drop);
        }
    }
}
