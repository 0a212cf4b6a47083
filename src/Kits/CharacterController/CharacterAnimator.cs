using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;

namespace Kits.CharacterController;

/// <summary>
/// Poses a simple jointed figure by its <see cref="CharacterBody"/>'s speed: a breathing idle, a walk and a run whose
/// limbs swing wider and faster with speed, arms and legs drawn up in the air, and a seated pose. The joints are
/// pivots whose local rotation it sets (x the swing axis); any of them may be missing. Poses blend over a few
/// frames; <see cref="Refresh"/> skips the blend, so a teleported figure never shows the stride it had before.
/// </summary>
public sealed class CharacterAnimator : Component
{
    private CharacterBody? body;
    private float phase;
    private float swing;
    private float airborne;
    private float breath;
    private Vector3 hipsRest;
    private bool restKnown;

    public Transform? Hips;
    public Transform? Head;
    public Transform? LeftArm;
    public Transform? RightArm;
    public Transform? LeftLeg;
    public Transform? RightLeg;

    /// <summary>Sitting (in a driver's seat): legs forward, hands on a wheel; the speed is not read.</summary>
    public bool Seated;

    /// <summary>Ground covered by one full stride (two steps), m.</summary>
    public float StrideLength = 1.5f;

    /// <summary>Limb swing at a walk and at a run, degrees.</summary>
    public float WalkSwing = 28f;

    public float RunSwing = 55f;

    /// <summary>How far forward the legs reach when seated, degrees from hanging straight down.</summary>
    public float SeatedLegAngle = 60f;

    /// <summary>Speed below which the figure stands, m/s.</summary>
    public float StandSpeed = 0.15f;

    /// <summary>How fast the pose follows a change of gait, per second.</summary>
    public float BlendSpeed = 8f;

    /// <summary>Current limb swing, degrees (0 standing).</summary>
    public float CurrentSwing => swing;

    protected override void Awake()
    {
        body = GetComponent<CharacterBody>();
        RememberRest();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float speed = body is null || Seated ? 0f : body.PlanarSpeed;
        phase = Mathf.Repeat(phase + speed / MathF.Max(0.1f, StrideLength) * MathF.Tau * dt, MathF.Tau);
        breath = Mathf.Repeat(breath + dt * 1.6f, MathF.Tau);
        float k = Math.Clamp(BlendSpeed * dt, 0f, 1f);
        swing += (TargetSwing(speed) - swing) * k;
        airborne += ((body is { IsGrounded: false } && !Seated ? 1f : 0f) - airborne) * k;
        Apply();
    }

    /// <summary>Takes the pose of the current state at once, without blending (after a teleport).</summary>
    public void Refresh()
    {
        float speed = body is null || Seated ? 0f : body.PlanarSpeed;
        phase = 0f;
        swing = TargetSwing(speed);
        airborne = body is { IsGrounded: false } && !Seated ? 1f : 0f;
        Apply();
    }

    private float TargetSwing(float speed)
    {
        if (speed < StandSpeed) return 0f;
        float walk = body?.WalkSpeed ?? 1.8f;
        float run = MathF.Max(walk + 0.1f, body?.RunSpeed ?? 5.5f);
        float t = Math.Clamp((speed - walk) / (run - walk), 0f, 1f);
        return Mathf.Lerp(WalkSwing * Math.Clamp(speed / walk, 0f, 1f), RunSwing, t);
    }

    private void RememberRest()
    {
        if (Hips is null || restKnown) return;
        hipsRest = Hips.LocalPosition;
        restKnown = true;
    }

    private void Apply()
    {
        RememberRest();
        if (Seated)
        {
            Set(LeftLeg, -SeatedLegAngle);
            Set(RightLeg, -SeatedLegAngle);
            Set(LeftArm, -55f);
            Set(RightArm, -55f);
            Set(Head, 0f);
            if (Hips is not null) Hips.LocalPosition = hipsRest;
            return;
        }
        float s = MathF.Sin(phase) * swing;
        float legUp = 35f * airborne;
        float armUp = 60f * airborne;
        Set(LeftLeg, s * (1f - airborne) - legUp);
        Set(RightLeg, -s * (1f - airborne) - legUp * 0.4f);
        Set(LeftArm, -s * 0.8f * (1f - airborne) - armUp);
        Set(RightArm, s * 0.8f * (1f - airborne) - armUp);
        Set(Head, swing * 0.05f);
        if (Hips is not null)
        {
            float bob = MathF.Abs(MathF.Cos(phase)) * swing * 0.0012f + MathF.Sin(breath) * 0.006f;
            Hips.LocalPosition = hipsRest + new Vector3(0f, bob, 0f);
        }
    }

    private static void Set(Transform? joint, float degrees)
    {
        if (joint is not null) joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);
    }
}
