using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Freight;
using Game.Vehicles.Character;
using Game.Vehicles.Photo;

namespace Game.Devtools;

/// <summary>
/// Developer options for runs and screenshots, three seconds into an offline drive: <c>--on-foot</c> steps the player
/// out of the truck (<c>--on-foot first</c> in first person, turned toward the cab), and <c>--photo [DEGREES]</c> starts
/// photo mode, the drone risen 2 m and its picture rolled by that many degrees (none by default).
/// </summary>
public sealed class OnFootStart : Component
{
    public const string OnFootOption = "--on-foot";
    public const string PhotoOption = "--photo";
    public const float DelaySeconds = 3f;

    /// <summary>How far out from the door the first-person look at the cab stands, m.</summary>
    private const float StepOut = 3f;

    private float drivingFor;
    private bool leftTruck;
    private bool startedPhoto;

    /// <summary>Whether the run asks for either option.</summary>
    public static bool Wanted => Application.Options.Has(OnFootOption) || Application.Options.Has(PhotoOption);

    protected override void Update()
    {
        if (GameStateManager.Instance.CurrentState != GameState.Gameplay || GameplayTruckManager.local?.playerVehicle is null) return;
        drivingFor += Time.UnscaledDeltaTime;
        if (drivingFor < DelaySeconds) return;
        if (Application.Options.Has(OnFootOption) && !leftTruck)
        {
            leftTruck = true;
            LeaveTruck(Application.Options.ValueOf(OnFootOption) == "first");
            return;
        }
        if (Application.Options.Has(PhotoOption) && !startedPhoto && drivingFor >= DelaySeconds + 0.5f)
        {
            startedPhoto = true;
            StartPhoto();
        }
    }

    private static void LeaveTruck(bool firstPerson)
    {
        SimpleCharacterManager.StartCharacterMode();
        if (!SimpleCharacterManager.IsOnFoot)
        {
            Debug.LogWarning($"[Devtools] {OnFootOption}: the player could not step out of the truck");
            return;
        }
        Debug.Log("[Devtools] The player is on foot");
        if (!firstPerson || SimpleCharacterManager.Instance?.localCharacter is not { } character
            || CharacterCameraManager.Instance is not { } cameras || GameplayTruckManager.local?.playerVehicle is not { } truck) return;
        // A few steps out from the door, turned toward the cab.
        var cab = truck.Transform.Position + truck.Transform.Forward * 2.5f;
        var from = character.Transform.Position - truck.Transform.Right * StepOut;
        var toCab = cab - from;
        toCab.Y = 0f;
        if (toCab.LengthSquared() > 1e-4f)
            character.Teleport(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toCab.X, toCab.Z)));
        cameras.perspective = Perspective.FirstPerson;
        cameras.ApplyState();
    }

    private static void StartPhoto()
    {
        PhotoModeManager.StartPhotoMode();
        if (!PhotoModeManager.Active || PhotoModeManager.Instance?.droneCamera is not { } drone)
        {
            Debug.LogWarning($"[Devtools] {PhotoOption}: photo mode did not start");
            return;
        }
        drone.Transform.Position += Vector3.UnitY * 2f;
        if (float.TryParse(Application.Options.ValueOf(PhotoOption), NumberStyles.Float, CultureInfo.InvariantCulture, out float roll))
            drone.rollInput = Math.Clamp(roll, drone.minRoll, drone.maxRoll);
        Debug.Log("[Devtools] Photo mode is on");
    }
}
