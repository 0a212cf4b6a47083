using Engine.Objects;
using Engine.UI;

namespace Game.Freight.Gps;

/// <summary>The HUD's minimap: shows what the minimap camera draws, and nothing where the scene has no GPS.</summary>
public sealed class GpsMinimapView : Component
{
    public RawImage? image;
    public CanvasGroup? group;

    protected override void Update()
    {
        var camera = GpsCamera.Instance;
        bool live = camera.IsAlive() && camera.IsActiveAndEnabled && camera.targetTexture is not null;
        if (image is not null) image.Texture = live ? camera!.targetTexture : null;
        if (group is not null) group.Alpha = live ? 1f : 0f;
    }
}
