using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;
using Game.Core;
using GameInput;
using Kits.CameraRig;
using Kits.CharacterController;

namespace Game.Vehicles.Character;

/// <summary>
/// Binds one of the character's cameras to it: an orbit rig (free-look) round the character, or a first-person eye
/// (virtual camera with a point-of-view aim) at its head. It feeds the rig's axes from every live
/// <see cref="CharacterInputProvider"/>, and hands the character its <see cref="referenceTransform"/>, which follows
/// the camera's view so the walking input is taken as the camera looks. The rig follows a point that keeps the
/// character's position but not its turning, so walking sideways does not swing the camera round.
/// </summary>
public sealed class CharacterOrbitCamera : Component, IInputAxisProvider
{
    /// <summary>Orbit radius of all three rings, m.</summary>
    public const float OrbitRadius = 4f;

    /// <summary>Orbit heights of the top, middle and bottom rings, m.</summary>
    public static readonly float[] OrbitHeights = [4f, 2.5f, 0.5f];

    public FreeLookCamera? freelook;
    public VirtualCamera? virtualCamera;
    public PointOfView? pov;
    public CharacterBody? actor;

    /// <summary>Orientation reference for the character's movement; optional.</summary>
    public Transform? referenceTransform;

    /// <summary>Where the first-person eye sits on the character (its head); the camera's object moves there each frame.</summary>
    public Transform? headAnchor;

    /// <summary>The point the orbit rig follows and looks at: the character's position, at <see cref="FollowHeight"/>.</summary>
    public Transform? followPoint;

    /// <summary>Height of the followed point above the character's feet, m.</summary>
    public float FollowHeight = 0.6f;

    public bool isActive;

    private int rotationFrame = -1;
    private Vector2 frameRotation;

    protected override void Awake() => TakeParts();

    protected override void Start()
    {
        if (freelook is null) return;
        for (int i = 0; i < 3; i++)
        {
            var rig = freelook.GetRig(i);
            rig.Body.XDamping = 0f;
            rig.Body.YDamping = 0f;
            rig.Aim.TrackedObjectOffset = Vector3.Zero;
            rig.Aim.ScreenX = 0.5f;
            rig.Aim.ScreenY = 0.75f;
            freelook.Orbits[i].Radius = OrbitRadius;
            freelook.Orbits[i].Height = OrbitHeights[i];
        }
    }

    protected override void Update()
    {
        if (!isActive) return;
        Place();
        if (referenceTransform is null) return;
        if (freelook is not null) referenceTransform.Rotation = freelook.Rotation;
        if (virtualCamera is not null) referenceTransform.Rotation = virtualCamera.Rotation;
    }

    /// <summary>Switches the camera (and its object) on or off.</summary>
    public void SetActive(bool value)
    {
        isActive = value;
        GameObject.SetActive(value);
    }

    /// <summary>Binds the camera to <paramref name="character"/> and switches it on, looking where the character faces.</summary>
    public void SetupCharacter(CharacterBody character)
    {
        TakeParts();
        actor = character;
        if (referenceTransform is not null && character.GetComponent<CharacterStateController>() is { } states)
            states.ExternalReference = referenceTransform;
        if (followPoint is not null)
        {
            // The orbit's zero is behind the character as it stands now, and stays put while it turns.
            followPoint.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw(character.Transform) * (MathF.PI / 180f));
        }
        Place();
        // Aimed before it goes on: a camera places itself the moment it is enabled.
        if (freelook is not null)
        {
            freelook.Follow = followPoint ?? character.Transform;
            freelook.LookAt = followPoint ?? character.Transform;
            freelook.XAxis.Value = 0f;
            freelook.YAxis.Value = 0f;
        }
        if (pov is not null) pov.HorizontalAxis.Value = Yaw(character.Transform);
        SetActive(true);
    }

    /// <summary>The summed camera turn of every live character provider: axis 0 across, axis 1 up and down.</summary>
    public float GetAxisValue(int axis)
    {
        if (!CharacterInputHandler.Playing || axis is < 0 or > 1) return 0f;
        // Asked once for each axis in a frame; the touch drag is smoothed once a frame, so it is read once.
        if (rotationFrame != Time.FrameCount)
        {
            rotationFrame = Time.FrameCount;
            frameRotation = InputProvider.CombinedInput<CharacterInputProvider>(static p => p.CameraRotation());
        }
        return axis == 0 ? frameRotation.X : frameRotation.Y;
    }

    /// <summary>The heading of a transform about the vertical axis, degrees.</summary>
    public static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private void TakeParts()
    {
        freelook ??= GetComponent<FreeLookCamera>();
        virtualCamera ??= GetComponent<VirtualCamera>();
        pov ??= virtualCamera?.GetStage<PointOfView>();
    }

    /// <summary>Moves the followed point and the eye to where the character is now.</summary>
    public void Place()
    {
        if (actor is null) return;
        if (followPoint is not null) followPoint.Position = actor.Transform.Position + Vector3.UnitY * FollowHeight;
        if (headAnchor is not null) Transform.Position = headAnchor.Position;
    }
}
