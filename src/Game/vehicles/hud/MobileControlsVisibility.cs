using Engine.App;
using Engine.Loop;

namespace Game.Vehicles.Hud;

/// <summary>
/// Whether the HUD shows the touch driving controls: always on a phone; on desktop when started with
/// <see cref="Flag"/> or once a real finger has touched the window (the mouse does not count).
/// </summary>
public static class MobileControlsVisibility
{
    public const string Flag = "--touch-controls";

    public static bool Wanted =>
        Application.IsMobilePlatform || Application.Options.Has(Flag) || (EngineWorld.Current?.Input.TouchDetected ?? false);
}
