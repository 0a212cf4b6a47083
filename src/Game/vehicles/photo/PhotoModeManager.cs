using Engine.Objects;
using Engine.Rendering;
using Game.Core;

namespace Game.Vehicles.Photo;

/// <summary>
/// Starts and stops photo mode: the game state becomes PhotoMode (so the HUD goes), the drone flies from where the
/// main camera is and the photo overlay opens; stopping puts the Gameplay state back (only from PhotoMode), closes the
/// overlay and lands the drone.
/// </summary>
public sealed class PhotoModeManager : Component
{
    public static PhotoModeManager? Instance { get; private set; }

    /// <summary>Photo mode is on.</summary>
    public static bool Active { get; private set; }

    public DroneCamera? droneCamera;

    protected override void Awake() => Instance ??= this;

    protected override void OnEnable() => Active = false;

    protected override void Start()
    {
        Active = false;
        StopDroneCamera();
    }

    protected override void OnDisable() => Active = false;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The top bar's photo button.</summary>
    public static void StartPhotoMode()
    {
        if (Instance is not { droneCamera: { } drone } manager || !manager.IsAlive() || !drone.IsAlive()) return;
        Active = true;
        manager.InitializeDroneCamera();
        PhotoModeCanvas.Instance?.Show();
        GameStateManager.Instance.SetState(GameState.PhotoMode);
    }

    /// <summary>The overlay's exit button, and the pause menu before it opens.</summary>
    public static void StopPhotoMode()
    {
        if (Instance is not { } manager || !manager.IsAlive()) return;
        if (GameStateManager.Instance.CurrentState == GameState.PhotoMode) GameStateManager.Instance.SetState(GameState.Gameplay);
        Active = false;
        PhotoModeCanvas.Instance?.Close();
        manager.StopDroneCamera();
    }

    public static bool CanStartPhotoMode() => Instance.IsAlive();

    /// <summary>The drone takes the main camera's pose and starts from it.</summary>
    public void InitializeDroneCamera() => droneCamera?.StartDrone(Camera.Main);

    public void StopDroneCamera()
    {
        if (droneCamera.IsAlive()) droneCamera.StopDrone();
    }

    internal static void ResetForTests()
    {
        Instance = null;
        Active = false;
    }
}
