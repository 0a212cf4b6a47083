namespace Game.Vehicles.Hud;

/// <summary>
/// What the HUD reads of the driven truck's zone detector (a component on the truck): whether the zone it stands in
/// waits for the engine to be switched off, and when it enters or leaves a safe area.
/// </summary>
public interface IVehicleZoneSource
{
    /// <summary>The current zone may act on this truck and waits for its engine to be off.</summary>
    bool ZoneWaitsForEngineOff { get; }

    event Action? OnEnterSafeAreaEvent;

    event Action? OnExitSafeAreaEvent;
}
