using System.Numerics;
using Engine.App;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Freight.Gps;

/// <summary>
/// The minimap camera rig: hovers at the GPS height over its target, turns with the target's heading (so the
/// minimap is heading-up) and draws the GPS overlay into <see cref="targetTexture"/>, either straight down
/// (orthographic) or from behind and above at <see cref="gpsAngle"/>. One per scene: a second rig switches itself off.
/// </summary>
public sealed class GpsCamera : Component
{
    public enum MinimapPerspective
    {
        TopView = 0,
        GPSView = 1,
    }

    public static GpsCamera? Instance { get; private set; }

    public MinimapPerspective perspective;
    public Transform? target;
    public Vector3 cameraOffsetTopView = new(0f, 20f, 0f);
    public float topViewOrthographicSize = 10f;
    public float gpsAngle = 45f;
    public float gpsDistance = 30f;
    public Transform? rotateY;
    public Camera? minimapCam;
    public RenderTexture? targetTexture;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            GameObject.SetActive(false);
            return;
        }
        Instance = this;
        if (Application.IsDedicatedServer)
        {
            GameObject.SetActive(false);
            if (minimapCam is not null) minimapCam.Enabled = false;
        }
    }

    /// <summary>The camera and texture may be given after creation, so they are joined here.</summary>
    protected override void Start()
    {
        if (minimapCam is null) return;
        minimapCam.TargetTexture = targetTexture;
        minimapCam.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetPlayer(Transform? player) => target = player;

    protected override void LateUpdate()
    {
        if (!target.IsAlive() || rotateY is null || minimapCam is null) return;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, GpsSystem.height, p.Z);
        var own = rotateY.EulerAngles;
        rotateY.Rotation = QuaternionEx.Euler(own.X, GpsHeading.Degrees(target), own.Z);
        if (perspective == MinimapPerspective.TopView) SetTopView();
        else SetGPSView();
    }

    public void SetTopView()
    {
        if (minimapCam is null) return;
        minimapCam.Orthographic = true;
        minimapCam.OrthographicSize = topViewOrthographicSize;
        minimapCam.Transform.LocalPosition = cameraOffsetTopView;
        minimapCam.Transform.LocalRotation = QuaternionEx.Euler(90f, 0f, 0f);
    }

    public void SetGPSView()
    {
        if (minimapCam is null) return;
        minimapCam.Orthographic = false;
        float a = gpsAngle * Mathf.Deg2Rad;
        minimapCam.Transform.LocalPosition = new Vector3(0f, gpsDistance * MathF.Sin(a), -gpsDistance * MathF.Cos(a));
        minimapCam.Transform.LocalRotation = QuaternionEx.Euler(gpsAngle, 0f, 0f);
    }

    internal static void ResetForTests() => Instance = null;
}
