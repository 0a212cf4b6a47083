using Engine.Objects;
using Game.Vehicles.Hud;

namespace Game.Tests.Vehicles.Hud;

/// <summary>A truck's zone detector as the HUD sees it, set by hand.</summary>
internal sealed class FakeZone : Component, IVehicleZoneSource
{
    public bool ZoneWaitsForEngineOff { get; set; }

    public event Action? OnEnterSafeAreaEvent;

    public event Action? OnExitSafeAreaEvent;

    public bool HasListeners => OnEnterSafeAreaEvent is not null || OnExitSafeAreaEvent is not null;

    public void Enter() => OnEnterSafeAreaEvent?.Invoke();

    public void Exit() => OnExitSafeAreaEvent?.Invoke();
}

/// <summary>The scene's parking check as the HUD sees it, set by hand.</summary>
internal sealed class FakeParking : IParkingHintSource
{
    public ParkingHintState ParkingState { get; set; }
}

/// <summary>The truck's mirrors as the HUD's mirror switch sees them: each press advances none, left, right, both.</summary>
internal sealed class FakeMirrors : Component, IMirrorSwitch
{
    public int MirrorState { get; set; }

    public void OnMirrorButtonPress() => MirrorState = (MirrorState + 1) % 4;
}
