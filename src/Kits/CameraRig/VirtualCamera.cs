using System.Numerics;
using Engine.Maths;

namespace Kits.CameraRig;

/// <summary>
/// A virtual camera built from stages: a <see cref="Body"/> places it by its follow target, an <see cref="Aim"/>
/// turns it, and a <see cref="Recomposer"/> adjusts the result. Without a body it stays at its object's position;
/// without an aim it keeps its object's rotation. A first-person eye is a <see cref="ThirdPersonFollow"/> at
/// distance 0 with a <see cref="PointOfView"/> aim.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    public CameraBody? Body { get; set; }

    public CameraAim? Aim { get; set; }

    public Recomposer? Recomposer { get; set; }

    /// <summary>The body or aim stage of type <typeparamref name="T"/>, or null.</summary>
    public T? GetStage<T>() where T : class => Body as T ?? Aim as T;

    internal float ReadInputAxis(int axis) => InputAxis(axis);

    protected override void UpdateCamera(float deltaTime)
    {
        if (!PreviousStateIsValid) Aim?.Reset();
        var position = Body is not null && Follow is not null ? Body.Place(Follow) : Transform.Position;
        var rotation = Aim is not null ? Aim.Aim(this, position, deltaTime) : Transform.Rotation;
        if (Recomposer is { Tilt: not 0f } r) rotation *= QuaternionEx.Euler(r.Tilt, 0f, 0f);
        if (Recomposer is { Dutch: not 0f } d) rotation *= QuaternionEx.Euler(0f, 0f, d.Dutch);
        Position = position;
        Rotation = rotation;
    }
}
