using System.Numerics;
using Engine.Maths;
using Engine.Physics;

namespace Kits.CameraRig;

/// <summary>
/// An orbit rig: the camera rides on a surface through three rings (<see cref="Orbits"/>: top, middle, bottom)
/// around <see cref="VirtualCameraBase.Follow"/> and aims at <see cref="VirtualCameraBase.LookAt"/>.
/// <see cref="XAxis"/> turns it round the target (degrees from straight behind the target's heading);
/// <see cref="YAxis"/> moves it between the bottom ring (0), the middle (0.5) and the top (1). The axes take their
/// input from the <see cref="IInputAxisProvider"/> on the same object (axis 0 and axis 1). Between two rings the
/// height, radius and the rings' stage settings blend linearly.
/// </summary>
public sealed class FreeLookCamera : VirtualCameraBase
{
    public const int TopRig = 0;
    public const int MiddleRig = 1;
    public const int BottomRig = 2;

    private readonly FreeLookRig[] rigs = [new(), new(), new()];

    private Vector3 trackedPoint;
    private float heading;
    private float aimYaw;
    private float aimPitch;

    /// <summary>Top, middle and bottom ring.</summary>
    public Orbit[] Orbits { get; } = [new(4.5f, 1.75f), new(2.5f, 3f), new(0.4f, 1.3f)];

    public CameraAxis XAxis { get; } = new() { MinValue = -180f, MaxValue = 180f, Wrap = true, MaxSpeed = 300f };

    public CameraAxis YAxis { get; } = new() { MinValue = 0f, MaxValue = 1f, Value = 0.5f, CenterValue = 0.5f, MaxSpeed = 2f };

    /// <summary>When set, keeps the camera out of walls and out of what it looks at; off by default.</summary>
    public CameraCollision? Collision { get; set; }

    /// <summary>The stages of ring <paramref name="index"/> (<see cref="TopRig"/>, <see cref="MiddleRig"/> or <see cref="BottomRig"/>).</summary>
    public FreeLookRig GetRig(int index) => rigs[index];

    /// <summary>The height and radius of the surface at a <see cref="YAxis"/> value.</summary>
    public (float height, float radius) OrbitAt(float y)
    {
        var (a, b, t) = Span(y);
        return (Mathf.LerpUnclamped(Orbits[a].Height, Orbits[b].Height, t), Mathf.LerpUnclamped(Orbits[a].Radius, Orbits[b].Radius, t));
    }

    protected override void UpdateCamera(float deltaTime)
    {
        XAxis.InputAxisValue = InputAxis(0);
        YAxis.InputAxisValue = InputAxis(1);
        XAxis.Update(deltaTime);
        YAxis.Update(deltaTime);
        if (Follow is null) return;

        var (a, b, t) = Span(YAxis.Value);
        var bodyA = rigs[a].Body;
        var bodyB = rigs[b].Body;
        float targetHeading = HeadingOf(Follow.Forward, heading);
        var target = Follow.Position;
        if (!PreviousStateIsValid)
        {
            heading = targetHeading;
            trackedPoint = target;
        }
        else
        {
            heading += Damper.Damp(Mathf.DeltaAngle(heading, targetHeading), Blend(bodyA.YawDamping, bodyB.YawDamping, t), deltaTime);
            var frame = QuaternionEx.Euler(0f, heading, 0f);
            var local = Vector3.Transform(target - trackedPoint, Quaternion.Inverse(frame));
            local = new Vector3(
                Damper.Damp(local.X, Blend(bodyA.XDamping, bodyB.XDamping, t), deltaTime),
                Damper.Damp(local.Y, Blend(bodyA.YDamping, bodyB.YDamping, t), deltaTime),
                Damper.Damp(local.Z, Blend(bodyA.ZDamping, bodyB.ZDamping, t), deltaTime));
            trackedPoint += Vector3.Transform(local, frame);
        }
        var (height, radius) = OrbitAt(YAxis.Value);
        Position = trackedPoint + Vector3.Transform(new Vector3(0f, height, -radius), QuaternionEx.Euler(0f, heading + XAxis.Value, 0f));
        if (Collision is { } collision)
            Position = collision.Resolve(Physics.DefaultWorld, trackedPoint + Vector3.UnitY * collision.PivotHeight, Position);
        Rotation = AimRotation(rigs[a].Aim, rigs[b].Aim, t, deltaTime);
    }

    protected override void OnWarped(Vector3 delta) => trackedPoint += delta;

    private Quaternion AimRotation(Composer aimA, Composer aimB, float t, float deltaTime)
    {
        var lookAt = LookAt ?? Follow!;
        var offset = Vector3.Lerp(aimA.TrackedObjectOffset, aimB.TrackedObjectOffset, t);
        var point = lookAt.Position + Vector3.Transform(offset, lookAt.Rotation);
        var (yaw, pitch) = Composer.Aim(Position, point, Blend(aimA.ScreenX, aimB.ScreenX, t), Blend(aimA.ScreenY, aimB.ScreenY, t), Lens.FieldOfView);
        if (!PreviousStateIsValid)
        {
            aimYaw = yaw;
            aimPitch = pitch;
        }
        else
        {
            aimYaw += Damper.Damp(Mathf.DeltaAngle(aimYaw, yaw), Blend(aimA.HorizontalDamping, aimB.HorizontalDamping, t), deltaTime);
            aimPitch += Damper.Damp(pitch - aimPitch, Blend(aimA.VerticalDamping, aimB.VerticalDamping, t), deltaTime);
        }
        return QuaternionEx.Euler(aimPitch, aimYaw, 0f);
    }

    /// <summary>The two rings around a <see cref="YAxis"/> value and the blend between them.</summary>
    private static (int a, int b, float t) Span(float y)
    {
        y = Mathf.Clamp01(y);
        return y <= 0.5f ? (BottomRig, MiddleRig, y * 2f) : (MiddleRig, TopRig, (y - 0.5f) * 2f);
    }

    private static float Blend(float a, float b, float t) => Mathf.LerpUnclamped(a, b, t);

    /// <summary>The yaw of a forward direction on the ground; the last heading when it points straight up or down.</summary>
    private static float HeadingOf(Vector3 forward, float fallback)
    {
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return fallback;
        return MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
    }
}
