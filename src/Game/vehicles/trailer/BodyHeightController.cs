using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Timing;

namespace Game.Vehicles.Trailer;

/// <summary>
/// Moves and tilts a truck's or trailer's visible body by its normalized front and rear heights (0..1 within their
/// limits), smoothly, after the frame's other steps. While a trailer is coupled its front follows the truck's fifth
/// wheel instead (<see cref="quintaRoda"/> seen from <see cref="quintaRodaStatic"/>), whatever the front height holds.
/// </summary>
public sealed class BodyHeightController : Component
{
    public Transform? body;
    public Vector3 offsetBody;
    public Transform? quintaRoda;
    public Transform? quintaRodaStatic;
    public float frontMinHeight;
    public float frontMaxHeight = 1f;
    public float rearMinHeight;
    public float rearMaxHeight = 1f;
    public Vector2 frontLimitHeight = new(-0.2f, 0.05f);
    public float frontPositionZ = 1f;
    public float currentFrontHeight;
    public Vector2 rearLimitHeight = new(-0.15f, 0.3f);
    public float rearPositionZ = -1f;
    public float currentRearHeight;
    public float rotationSpeed = 5f;
    public float heightLerpSpeed = 5f;
    public Vector2 offsetRearZ;
    public Vector3 bodyInitialPosition;
    public Quaternion bodyInitialRotation = Quaternion.Identity;
    public bool OnlyRearAxleCustomizable;

    protected override void Start()
    {
        body ??= Transform;
        bodyInitialPosition = body.LocalPosition;
        bodyInitialRotation = body.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (body is null) return;
        var (position, rotation) = Target();
        var current = body.LocalPosition;
        float t = Mathf.Clamp01(Time.DeltaTime * heightLerpSpeed);
        body.LocalPosition = Vector3.Lerp(current, position, t);
        body.LocalRotation = Quaternion.Slerp(body.LocalRotation, rotation, Mathf.Clamp01(Time.DeltaTime * rotationSpeed));
    }

    public bool CanControlFrontHeight() => !OnlyRearAxleCustomizable;

    public void SetFrontHeightNormalized(float v) => currentFrontHeight = v;

    public void SetRearHeightNormalized(float v) => currentRearHeight = v;

    public float GetFrontHeightNormalized() => currentFrontHeight;

    public float GetRearHeightNormalized() => currentRearHeight;

    /// <summary>The front at the height where the body stands at 0 m.</summary>
    public void ResetFront() => currentFrontHeight = ZeroHeight(frontLimitHeight);

    public void ResetRear() => currentRearHeight = ZeroHeight(rearLimitHeight);

    public void ResetValues()
    {
        ResetFront();
        ResetRear();
    }

    /// <summary>The front height in metres: from the normalized value, or the fifth wheel's while coupled.</summary>
    public float FrontHeight()
    {
        if (quintaRoda.IsAlive() && quintaRodaStatic.IsAlive())
            return quintaRodaStatic!.InverseTransformPoint(quintaRoda!.Position).Y;
        return frontLimitHeight.X + (frontLimitHeight.Y - frontLimitHeight.X) * Mathf.Clamp01(currentFrontHeight);
    }

    public float RearHeight() => rearLimitHeight.X + (rearLimitHeight.Y - rearLimitHeight.X) * Mathf.Clamp01(currentRearHeight);

    /// <summary>The local pose the body moves towards.</summary>
    public (Vector3 position, Quaternion rotation) Target()
    {
        float front = FrontHeight();
        float rear = RearHeight();
        float rearZ = offsetRearZ.X + (offsetRearZ.Y - offsetRearZ.X) * Mathf.Clamp01(currentRearHeight);
        var position = new Vector3(bodyInitialPosition.X + offsetBody.X, (front + rear) / 2f + offsetBody.Y, bodyInitialPosition.Z + offsetBody.Z + rearZ);
        float tilt = MathF.Atan2(rear - front, MathF.Abs(rearPositionZ - frontPositionZ)) * 180f / MathF.PI;
        var initial = QuaternionEx.ToEuler(bodyInitialRotation);
        return (position, QuaternionEx.Euler(tilt, Positive(initial.Y), Positive(initial.Z)));
    }

    private static float ZeroHeight(Vector2 limit) => limit.X == limit.Y ? 0f : Mathf.Clamp01((0f - limit.X) / (limit.Y - limit.X));

    private static float Positive(float degrees) => degrees < 0f ? degrees + 360f : degrees;
}
