using Engine.Objects;
using Engine.Timing;
using Engine.UI;
using Game.Core;

namespace Game.Vehicles.Hud;

/// <summary>
/// The hint box: "switch the engine off" where the truck's zone waits for it, and the parking steps, which take
/// precedence. Refreshed every <see cref="updateInterval"/> seconds, in the current language; with no hint the box
/// hides and keeps its last text. The hints are text keys: <see cref="targetMessage"/> holds the key shown.
/// </summary>
public sealed class VehicleHUD_InfoMessage : VehicleHUDElement
{
    public const string EngineOffHint = "Hud.DesligueOMotor";
    public const string GoToParkingHint = "Hud.VaAteOEstacionamento";
    public const string StopInSpaceHint = "Hud.PareNaVaga";

    public IVehicleZoneSource? vehicleTriggerDetector;
    public IParkingHintSource? parkingManager;
    public string? targetMessage;
    public bool targetEnable;
    public Text? messageText;
    public RectTransform? messageBox;
    public float tickTimer;
    public float updateInterval = 0.1f;

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        targetEnable = false;
        if (messageBox.IsAlive()) messageBox.GameObject.SetActive(false);
        vehicleTriggerDetector = hud.Vehicle?.GetComponentInChildren<IVehicleZoneSource>(includeInactive: true);
        parkingManager = ServiceLocator.TryGet<IParkingHintSource>(out var parking) ? parking : null;
    }

    public override void Tick()
    {
        tickTimer -= Time.DeltaTime;
        if (tickTimer > 0f) return;
        tickTimer = updateInterval;
        targetEnable = false;
        if (vehicleTriggerDetector is { ZoneWaitsForEngineOff: true } && vehicleTriggerDetector is not EngineObject { Destroyed: true })
        {
            targetMessage = EngineOffHint;
            targetEnable = true;
        }
        if (parkingManager is not null && parkingManager is not EngineObject { Destroyed: true } && ParkingHint(parkingManager.ParkingState) is { } parkingHint)
        {
            targetMessage = parkingHint;
            targetEnable = true;
        }
        if (messageBox.IsAlive() && messageBox.GameObject.ActiveSelf != targetEnable) messageBox.GameObject.SetActive(targetEnable);
        if (messageText.IsAlive()) messageText.Content = targetMessage is null ? "" : Localization.GetText(targetMessage);
    }

    /// <summary>The hint key of a parking stage, or null for a stage without one.</summary>
    public static string? ParkingHint(ParkingHintState state) => state switch
    {
        ParkingHintState.Far => GoToParkingHint,
        ParkingHintState.Parking => StopInSpaceHint,
        ParkingHintState.OnParkingZone => EngineOffHint,
        _ => null,
    };
}
