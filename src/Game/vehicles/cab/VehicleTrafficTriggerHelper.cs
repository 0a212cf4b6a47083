using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Game.Core;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Cab;

/// <summary>
/// A trigger box ahead of the truck for the road traffic: from the truck's front it reaches 1 m at rest and grows
/// with speed to 40 m from 25 m/s (90 km/h) up; reversing keeps it at 1 m, and it is off while the game is paused.
/// Built only in offline-host play, the one mode with road traffic; a trailer gets none.
/// </summary>
public sealed class VehicleTrafficTriggerHelper : Component
{
    public const string TriggerName = "TrafficTrigger";

    /// <summary>Reach at rest, m.</summary>
    public const float RestReach = 1f;

    /// <summary>Reach added at full speed, m.</summary>
    public const float SpeedReach = 39f;

    /// <summary>Speed from which the box reaches its furthest, m/s.</summary>
    public const float FullReachSpeed = 25f;

    public BoxCollider? boxCollider;
    public VariableCenterOfMass? variableCenterOfMass;
    public VehicleController? vehicleController;

    public bool IsInitialized { get; private set; }
    public bool IsPaused { get; private set; }

    protected override void Start()
    {
        vehicleController = GetComponent<VehicleController>();
        variableCenterOfMass = GetComponent<VariableCenterOfMass>();
        if (GameplayManager.IsOfflineHostGameplay) Initialize();
    }

    /// <summary>
    /// Builds the box: the object's own trigger box where it has one, none on a trailer, else a new child box. A solid
    /// box on the object is the vehicle's body and is never taken: resizing it would stretch the body 40 m ahead.
    /// </summary>
    public void Initialize()
    {
        IsInitialized = true;
        GameLayers.ApplyTrafficRules();
        if (GetComponent<BoxCollider>() is { IsTrigger: true } own)
        {
            boxCollider = own;
            own.GameObject.Layer = GameLayers.TrafficTrigger;
            return;
        }
        if (GetComponent<TrailerModuleWrapper>() is not null) return;
        var size = variableCenterOfMass?.Dimensions ?? Vector3.One;
        var go = new GameObject(TriggerName) { Layer = GameLayers.TrafficTriggerBox };
        go.SetActive(false);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, size.Z / 2f);
        go.Transform.LocalRotation = Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.X, size.Y, RestReach);
        box.Center = new Vector3(0f, 0f, RestReach / 2f);
        go.SetActive(true);
        boxCollider = box;
    }

    protected override void Update()
    {
        if (IsInitialized && PauseGameManager.IsPaused != IsPaused)
        {
            IsPaused = PauseGameManager.IsPaused;
            if (boxCollider.IsAlive()) boxCollider.Enabled = !IsPaused;
        }
        if (!boxCollider.IsAlive() || !vehicleController.IsAlive()) return;
        float reach = Reach(vehicleController.Speed, vehicleController.SignedSpeed);
        var size = boxCollider.Size;
        // Resizing rebuilds the shape: only when the reach has moved.
        if (MathF.Abs(size.Z - reach) < 0.01f) return;
        boxCollider.Size = new Vector3(size.X, size.Y, reach);
        boxCollider.Center = new Vector3(0f, 0f, reach / 2f);
    }

    /// <summary>How far ahead the box reaches at a speed (m/s; the signed one is negative when reversing), m.</summary>
    public static float Reach(float speed, float signedSpeed) =>
        signedSpeed >= 0f ? RestReach + SpeedReach * Mathf.Clamp01(speed / FullReachSpeed) : RestReach;
}
