using System.Numerics;

namespace Kits.CameraRig;

/// <summary>The aim stage of a <see cref="VirtualCamera"/>: which way the camera looks.</summary>
public abstract class CameraAim
{
    internal abstract Quaternion Aim(VirtualCamera camera, Vector3 position, float deltaTime);

    /// <summary>Forgets damping state, so the next aim is placed at once.</summary>
    internal virtual void Reset() { }
}
