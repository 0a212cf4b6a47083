using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;

namespace Kits.CharacterController;

/// <summary>
/// Walking, running and jumping on the ground: each frame it reads the <see cref="InputHandler"/> on its object,
/// turns the walking input by the state controller's external reference, hands it to the <see cref="CharacterBody"/>
/// and turns the character to face by <see cref="lookingDirectionMode"/>.
/// </summary>
public sealed class NormalMovement : Component
{
    private CharacterBody? body;
    private CharacterStateController? states;
    private InputHandler? input;

    /// <summary>Which way the character turns to face.</summary>
    public LookingDirectionMode lookingDirectionMode = LookingDirectionMode.Movement;

    /// <summary>What the character faces in <see cref="LookingDirectionMode.Target"/>.</summary>
    public Transform? target;

    /// <summary>How fast the character turns to face, degrees per second.</summary>
    public float turnSpeed = 720f;

    protected override void Awake()
    {
        body = GetComponent<CharacterBody>();
        states = GetComponent<CharacterStateController>();
        input = GetComponent<InputHandler>();
    }

    protected override void OnDisable() => body?.SetMovement(Vector3.Zero, run: false);

    protected override void Update()
    {
        if (body is null) return;
        var wanted = input is null ? Vector2.Zero : input.Movement();
        if (!float.IsFinite(wanted.X) || !float.IsFinite(wanted.Y)) wanted = Vector2.Zero;
        if (wanted.Length() > 1f) wanted = Vector2.Normalize(wanted);
        var direction = WorldDirection(wanted);
        body.SetMovement(direction, input?.Run() ?? false);
        if (input?.Jump() == true) body.Jump();
        Face(direction, Time.DeltaTime);
    }

    /// <summary>An input (x right, y forward) in the world, turned by the external reference's heading.</summary>
    public Vector3 WorldDirection(Vector2 input)
    {
        var local = new Vector3(input.X, 0f, input.Y);
        if (states?.ExternalReference is not { } reference) return local;
        var forward = reference.Forward;
        float yaw = forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? 0f : MathF.Atan2(forward.X, forward.Z);
        return Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    private void Face(Vector3 moving, float deltaTime)
    {
        Vector3 look = lookingDirectionMode switch
        {
            LookingDirectionMode.Target when target is not null => target.Position - Transform.Position,
            LookingDirectionMode.ExternalReference when states?.ExternalReference is { } reference => reference.Forward,
            _ => moving,
        };
        look.Y = 0f;
        if (look.LengthSquared() < 1e-6f) return;
        float wanted = MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
        var f = Transform.Forward;
        float current = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float delta = Mathf.DeltaAngle(current, wanted);
        float step = turnSpeed * deltaTime;
        float yaw = current + Math.Clamp(delta, -step, step);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
    }
}
