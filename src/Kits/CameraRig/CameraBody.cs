using System.Numerics;
using Engine.Objects;

namespace Kits.CameraRig;

/// <summary>The body stage of a <see cref="VirtualCamera"/>: where the camera stands relative to its follow target.</summary>
public abstract class CameraBody
{
    internal abstract Vector3 Place(Transform follow);
}
