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

    protected internal override void OnEnable() => GameObject.world.Rendering.cameras.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.cameras.Remove(this);
}
