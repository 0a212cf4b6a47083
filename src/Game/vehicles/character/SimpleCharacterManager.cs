using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Game.Core;
using Game.Freight;
using Game.Menus;
using Game.Multiplayer;
using Kits.CharacterController;

namespace Game.Vehicles.Character;

/// <summary>
/// Owns the one local on-foot character of the gameplay scene and switches the player between driving and walking:
/// out of the cab at the driver's door, back in through <see cref="CharacterEnterVehicle"/>, and off altogether while
/// the vehicles are respawned or teleported.
/// </summary>
public sealed class SimpleCharacterManager : Component
{
    /// <summary>Farther than this from the truck, the character button brings the character back beside it, m.</summary>
    public const float RecallDistance = 5f;

    /// <summary>Fallen this far below the ground it last stood on, the walker is out of the world and is put back, m.</summary>
    public const float FallLimit = 20f;

    public const string FellOutMessage = "[SimpleCharacterManager] The walker fell out of the world and is put back beside the truck";

    private float lastGroundedHeight;

    public static SimpleCharacterManager? Instance { get; private set; }

    public CharacterBody? localCharacter;

    /// <summary>Raised after the character was enabled (on foot) or disabled.</summary>
    public static event Action<bool>? OnCharacterModeChanged;

    /// <summary>The character is out and walking.</summary>
    public static bool IsOnFoot => Instance is { localCharacter: { } c } && c.IsAlive() && c.GameObject.ActiveSelf;

    protected override void Awake()
    {
        Instance ??= this;
        localCharacter?.GameObject.SetActive(false);
        CharacterCanvas.Instance?.Hide();
    }

    protected override void Start()
    {
        if (localCharacter is { } c && c.GameObject.ActiveSelf) EnableCharacter(c.Transform.Position, c.Transform.Rotation, enableUI: true);
    }

    protected override void Update()
    {
        if (localCharacter is not { } c || !c.IsAlive() || !c.GameObject.ActiveSelf) return;
        float y = c.Transform.Position.Y;
        if (c.IsGrounded) lastGroundedHeight = y;
        if (y > lastGroundedHeight - FallLimit) return;
        Debug.LogWarning(FellOutMessage);
        lastGroundedHeight = y;
        if (GameplayTruckManager.local?.playerVehicle is { } truck && truck.IsAlive()) CharacterExitVehicle.TeleportToExitPoint(truck.GameObject);
        else DisableCharacter();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The top bar's character button: out of the truck, or back beside it from farther than 5 m.</summary>
    public static void StartCharacterMode()
    {
        if (Instance is not { localCharacter: { } character } || !character.IsAlive() || character.GameObject.ActiveSelf) return;
        if (VehiclePlayerController.Instance is { IsInitialized: true } controller && controller.IsAlive())
        {
            CharacterExitVehicle.ExitVehicle(true);
            return;
        }
        if (GameplayTruckManager.local?.playerVehicle is { } truck && truck.IsAlive()
            && Vector3.Distance(character.Transform.Position, truck.Transform.Position) > RecallDistance)
            CharacterExitVehicle.TeleportToExitPoint(truck.GameObject);
    }

    /// <summary>Ends the walk, when there is one (before a vehicle is respawned or teleported).</summary>
    public static void StopCharacterMode()
    {
        if (Instance is { localCharacter: { } c } manager && c.IsAlive() && c.GameObject.ActiveSelf) manager.DisableCharacter();
    }

    /// <summary>The character out at a pose, its cameras on, and with <paramref name="enableUI"/> its HUD.</summary>
    public void EnableCharacter(Vector3 position, Quaternion rotation, bool enableUI)
    {
        if (localCharacter is not { } character || !character.IsAlive()) return;
        character.Transform.Rotation = rotation;
        character.GameObject.SetActive(true);
        character.Teleport(position, rotation);
        lastGroundedHeight = character.Transform.Position.Y;
        character.GetComponentInChildren<CharacterAnimator>()?.Refresh();
        CharacterCameraManager.Instance?.StartCharacter(character);
        // On foot the origin follows the character.
        if (OriginShiftManager.Instance is { } origin) origin.playerToFollow = character.GameObject;
        if (enableUI)
        {
            CharacterCanvas.Instance?.Show(character);
            if (ServiceLocator.TryGet(out GameplayTopBar topBar) && topBar.IsAlive()) topBar.SetOptionsEnabled(false, GameplayManager.IsOnline, false);
        }
        OnCharacterModeChanged?.Invoke(true);
    }

    public void DisableCharacter()
    {
        localCharacter?.GameObject.SetActive(false);
        CharacterCameraManager.Instance?.DisableCameras();
        CharacterCanvas.Instance?.Hide();
        if (OriginShiftManager.Instance is { } origin && localCharacter is { } c && origin.playerToFollow == c.GameObject)
            origin.playerToFollow = ShiftPlayerObject.Current?.GameObject;
        OnCharacterModeChanged?.Invoke(false);
    }

    internal static void ResetForTests()
    {
        Instance = null;
        OnCharacterModeChanged = null;
    }
}
