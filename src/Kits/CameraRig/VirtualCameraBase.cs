using System.Numerics;
using Engine.Objects;
using Engine.Timing;

namespace Kits.CameraRig;

/// <summary>
/// A camera the rig computes but the engine does not draw: each frame (in its late update) it works out a pose
/// and a lens; the <see cref="CameraBrain"/> on the engine camera copies the pose and lens of the highest-priority
/// live one. Live means enabled on an active object; on a tie the one enabled last wins.
/// </summary>
public abstract class VirtualCameraBase : Component
{
    private static readonly List<VirtualCameraBase> live = new();

    private IInputAxisProvider? inputProvider;
    private bool placing;

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<VirtualCameraBase> Live => live;

    public int Priority { get; set; } = 10;

    public CameraLens Lens { get; } = new();

    /// <summary>The transform the camera moves with.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The transform the camera aims at.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>The pose worked out in the last update.</summary>
    public Vector3 Position { get; protected set; }

    public Quaternion Rotation { get; protected set; } = Quaternion.Identity;

    /// <summary>False right after enabling: the next update places the camera without damping.</summary>
    protected bool PreviousStateIsValid { get; private set; }

    /// <summary>The highest-priority live camera, the one enabled last on a tie; null when none is live.</summary>
    public static VirtualCameraBase? Highest
    {
        get
        {
            VirtualCameraBase? best = null;
            foreach (var c in live)
                if (best is null || c.Priority >= best.Priority) best = c;
            return best;
        }
    }

    /// <summary>Places the camera at once, so a camera switched on mid-frame is never shown where its object stands.</summary>
    protected override void OnEnable()
    {
        PreviousStateIsValid = false;
        Position = Transform.Position;
        Rotation = Transform.Rotation;
        placing = true;
        try
        {
            UpdateCamera(0f);
        }
        finally
        {
            placing = false;
        }
        live.Add(this);
    }

    protected override void OnDisable() => live.Remove(this);

    protected override void LateUpdate()
    {
        UpdateCamera(Time.DeltaTime);
        PreviousStateIsValid = true;
    }

    /// <summary>
    /// The followed object was moved by <paramref name="delta"/> (world units) without travelling, as when the whole
    /// world is moved back to keep coordinates small: the camera's kept poses move with it, so nothing damps across
    /// the jump.
    /// </summary>
    public void OnTargetObjectWarped(Vector3 delta)
    {
        Position += delta;
        OnWarped(delta);
    }

    /// <summary>Moves a subclass's own kept world points by <paramref name="delta"/>.</summary>
    protected virtual void OnWarped(Vector3 delta) { }

    /// <summary>Works out this frame's pose.</summary>
    protected abstract void UpdateCamera(float deltaTime);

    /// <summary>The input of one axis from the provider on this object; 0 without one, and while the camera is being placed on enable.</summary>
    protected float InputAxis(int axis)
    {
        if (placing) return 0f;
        inputProvider ??= GetComponent<IInputAxisProvider>();
        if (inputProvider is null) return 0f;
        float v = inputProvider.GetAxisValue(axis);
        return float.IsFinite(v) ? v : 0f;
    }
}
