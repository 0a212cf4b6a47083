using Engine.Logging;
using Engine.Objects;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Character;

/// <summary>Steps the player out of the driven truck at its exit point, or puts the character at a truck's exit point.</summary>
public sealed class CharacterExitVehicle : Component
{
    public const string NoVehicleMessage = "Veiculo nao existe";
    public const string NoExitPointMessage = "Exit point nao existe";

    /// <summary>Fastest a truck may still move for the driver to step out, m/s.</summary>
    public const float MaxExitSpeed = 0.1f;

    /// <summary>
    /// Leaves the driven truck: refused silently while it moves faster than <see cref="MaxExitSpeed"/>; otherwise the
    /// character (when asked) appears at the exit point with its HUD, and the truck runs on unbound, its cameras off.
    /// </summary>
    public static void ExitVehicle(bool EnableCharacter)
    {
        var controller = VehiclePlayerController.Instance;
        var vehicle = controller is { IsInitialized: true } && controller.IsAlive() ? controller.Vehicle : null;
        if (!vehicle.IsAlive())
        {
            Debug.LogError(NoVehicleMessage);
            return;
        }
        if (vehicle.Speed > MaxExitSpeed) return;
        if (ExitPoint(vehicle.GameObject) is not { } point)
        {
            Debug.LogError(NoExitPointMessage);
            return;
        }
        if (EnableCharacter && SimpleCharacterManager.Instance is { } manager)
            manager.EnableCharacter(point.Transform.Position, point.Transform.Rotation, enableUI: true);
        controller!.UninitializeWithoutDisableVehicle(disableCameras: true);
    }

    /// <summary>Puts the character, with its HUD, at the exit point of <paramref name="vehicle"/> (a truck's object).</summary>
    public static void TeleportToExitPoint(GameObject? vehicle)
    {
        if (!vehicle.IsAlive())
        {
            Debug.LogError(NoVehicleMessage);
            return;
        }
        if (ExitPoint(vehicle) is not { } point)
        {
            Debug.LogError(NoExitPointMessage);
            return;
        }
        SimpleCharacterManager.Instance?.EnableCharacter(point.Transform.Position, point.Transform.Rotation, enableUI: true);
    }

    private static CharacterExitVehiclePoint? ExitPoint(GameObject vehicle) =>
        vehicle.GetComponentInChildren<CharacterExitVehiclePoint>(includeInactive: true);
}
