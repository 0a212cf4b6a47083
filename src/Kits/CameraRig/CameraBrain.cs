using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Kits.CameraRig;

/// <summary>
/// Sits on an engine camera (usually the main camera) and makes it show the highest-priority live virtual
/// camera: after the late updates, before drawing, it copies that camera's pose and lens. While no virtual camera
/// is live it leaves the engine camera where it is.
/// </summary>
public sealed class CameraBrain : Component
{
    private Camera? outputCamera;
    private EngineWorld? world;

    /// <summary>The virtual camera shown in the last frame.</summary>
    public VirtualCameraBase? ActiveCamera { get; private set; }

    protected override void Awake() => outputCamera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        world = EngineWorld.Current;
        if (world is not null) world.PreRender += Apply;
    }

    protected override void OnDisable()
    {
        if (world is not null) world.PreRender -= Apply;
        world = null;
    }

    /// <summary>Puts the engine camera where the highest-priority live virtual camera is.</summary>
    public void Apply()
    {
        ActiveCamera = VirtualCameraBase.Highest;
        if (ActiveCamera is not { } source) return;
        Transform.Position = source.Position;
        Transform.Rotation = source.Rotation;
        if (outputCamera is null) return;
        outputCamera.FieldOfView = source.Lens.FieldOfView;
        outputCamera.NearClip = source.Lens.NearClipPlane;
        outputCamera.FarClip = source.Lens.FarClipPlane;
    }
}
