using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A flat sign, icon or marker in the world that keeps facing the active camera, turned by the scene's
/// <see cref="BillboardsManager"/> while it is enabled; with <see cref="changeScale"/> it vanishes within 5 m of the
/// camera and grows to <see cref="maxScale"/> at 30 m, so it reads from afar without filling the view up close.
/// </summary>
public sealed class BillboardItem : Component
{
    /// <summary>Nearer than this a scaled billboard has no size.</summary>
    public const float HiddenWithin = 5f;

    /// <summary>From this distance on a scaled billboard has its full size.</summary>
    public const float FullSizeFrom = 30f;

    public BillboardType billboardType = BillboardType.Forward;
    public bool changeScale;
    public float maxScale = 5f;

    /// <summary>How a billboard turns toward the camera.</summary>
    public enum BillboardType
    {
        /// <summary>Parallel to the screen: it looks where the camera looks (seen from behind its forward axis).</summary>
        Forward = 0,

        /// <summary>Its forward axis points at the camera, the world's up kept up.</summary>
        LookAt = 1,

        /// <summary>Turned along the way from it to the camera, the world's up kept up.</summary>
        Direction = 2,
    }

    protected override void OnEnable() => BillboardsManager.Instance?.Register(this);

    protected override void OnDisable()
    {
        var manager = BillboardsManager.Instance;
        if (manager.IsAlive()) manager.Unregister(this);
    }

    /// <summary>Turns (and, with <see cref="changeScale"/>, scales) the billboard toward the camera at <paramref name="target"/>.</summary>
    public void RotateBillboard(Transform target)
    {
        var camera = target.Position;
        switch (billboardType)
        {
            case BillboardType.Forward:
                Transform.Rotation = QuaternionEx.LookRotation(target.Forward);
                break;
            case BillboardType.LookAt:
                Transform.LookAt(camera, Vector3.UnitY);
                break;
            case BillboardType.Direction:
                var towards = camera - Transform.Position;
                if (towards.LengthSquared() > 1e-12f) Transform.Rotation = QuaternionEx.LookRotation(towards, Vector3.UnitY);
                break;
        }
        if (!changeScale) return;
        float d = Vector3.Distance(Transform.Position, camera);
        float scale = maxScale * Mathf.Clamp01((d - HiddenWithin) / (FullSizeFrom - HiddenWithin));
        Transform.LocalScale = new Vector3(scale);
    }
}
