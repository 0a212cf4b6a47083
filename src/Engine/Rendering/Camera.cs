using System.Numerics;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>A view into the world. The enabled camera with the highest priority draws the screen.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 5000f;
    public int Priority { get; set; }

    /// <summary>Parallel projection: the view is <see cref="OrthographicSize"/> x 2 metres tall, whatever the distance.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in metres.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color? ClearColor { get; set; }

    /// <summary>Layers this camera draws, as a bit mask.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>How many one-off renders <see cref="Render"/> has asked of this camera since it was made.</summary>
    public int RenderRequests { get; private set; }

    /// <summary>The enabled camera tagged "MainCamera", else the screen camera.</summary>
    public static Camera? Main
    {
        get
        {
            var registry = EngineWorld.Require().Rendering;
            foreach (var c in registry.cameras)
                if (c.GameObject.CompareTag(MainCameraTag)) return c;
            return registry.ScreenCamera;
        }
    }

    /// <summary>
    /// Draws this camera into its <see cref="TargetTexture"/> once, before the next frame's screen, whether it is
    /// enabled or not: a disabled camera drawn this way costs only the renders asked of it. Asking twice before the
    /// frame draws once. Without a target texture, or in a headless run, nothing is drawn.
    /// </summary>
    public void Render()
    {
        RenderRequests++;
        var requests = GameObject.world.Rendering.renderRequests;
        if (TargetTexture is not null && !requests.Contains(this)) requests.Add(this);
    }

    /// <summary>
    /// Where a world point appears on a screen of <paramref name="screenSize"/> pixels drawn by this camera: x and
    /// y in pixels from the top-left corner (y down), z the point's distance in front of the camera along its view
    /// direction in metres (0 or below: beside or behind the camera, and x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 screenSize)
    {
        var t = Transform;
        var offset = worldPoint - t.Position;
        float depth = Vector3.Dot(offset, t.Forward);
        if (depth <= 0f) return new Vector3(0f, 0f, depth);
        float right = Vector3.Dot(offset, t.Right), up = Vector3.Dot(offset, t.Up);
        float aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        float halfHeight = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        float halfWidth = halfHeight * aspect;
        float x = (0.5f + 0.5f * right / halfWidth) * screenSize.X;
        float y = (0.5f - 0.5f * up / halfHeight) * screenSize.Y;
        return new Vector3(x, y, depth);
    }

    protected internal override void OnEnable() => GameObject.world.Rendering.cameras.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.cameras.Remove(this);
}
