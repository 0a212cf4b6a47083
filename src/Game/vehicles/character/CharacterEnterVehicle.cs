using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;
using Game.Freight;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Character;

/// <summary>
/// Finds a vehicle right ahead of the character, ten times a second (<see cref="IsVehicleNear"/>, for the enter
/// button), and gets the player into it. Only the player's own truck is ever entered: another player's copy, a
/// trailer, a traffic car or a wall ahead does nothing.
/// </summary>
public sealed class CharacterEnterVehicle : Component
{
    /// <summary>Seconds between two checks of what is ahead.</summary>
    public const float CheckInterval = 0.1f;

    /// <summary>Reach of the check that shows the enter button, m.</summary>
    public const float NearDistance = 1f;

    /// <summary>Reach of the entry itself, m.</summary>
    public const float EnterDistance = 1.5f;

    public bool IsVehicleNear;

    /// <summary>Layers on which vehicles are found.</summary>
    public int vehicleLayer = CharacterLayers.VehicleMask;

    /// <summary>Height above the character's feet the rays start from, m.</summary>
    public float height = 1.5f;

    public float timer;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer <= CheckInterval) return;
        timer = 0f;
        IsVehicleNear = Ahead(NearDistance) is not null;
    }

    /// <summary>Binds the player to the truck within reach straight ahead, when it is the player's own, and ends the walk.</summary>
    public void EnterVehicle()
    {
        if (Ahead(EnterDistance) is not { } target || VehiclePlayerController.Instance is not { } controller || !controller.IsAlive()) return;
        if (!controller.Initialize(target)) return;
        SimpleCharacterManager.Instance?.DisableCharacter();
    }

    /// <summary>The player's own truck within <paramref name="distance"/> straight ahead, or none.</summary>
    private VehicleController? Ahead(float distance)
    {
        var origin = Transform.Position + Vector3.UnitY * height;
        if (!Physics.GetWorld(GameObject.Scene).Raycast(origin, Transform.Forward, out var hit, distance, vehicleLayer, QueryTriggerInteraction.Ignore))
            return null;
        var controller = hit.Collider.GetComponentInParent<VehicleController>();
        if (controller is null || GameplayTruckManager.local?.playerVehicle is not { } own || !own.IsAlive()) return null;
        return own.vehicleController == controller ? controller : null;
    }
}
