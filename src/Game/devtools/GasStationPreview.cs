using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Game.Freight;
using Kits.VehiclePhysics.Modules;

namespace Game.Devtools;

/// <summary>
/// The refuelling screen preview (<c>--fuel-preview</c>): at start it opens the fuel station's screen for a
/// 400 L tank at 30 % and holds the refuel button for a few seconds, so the screen's figures and gauge can be
/// checked at a glance.
/// </summary>
public sealed class GasStationPreview : Component
{
    public const string Flag = "--fuel-preview";

    private const float TankLitres = 400f;
    private const float StartFraction = 0.3f;
    private const float HoldSeconds = 6f;

    protected override void Start()
    {
        if (UIManager.GetScreen<GasStationScreen>() is not { } screen) return;
        screen.Show(new FuelModule { Capacity = TankLitres, Amount = TankLitres * StartFraction });
        screen.OnRefuelButtonClicked();
        StartRoutine(Release(screen));
        Debug.Log("[GasStationPreview] Showing the refuelling screen with the pump held");
    }

    private static IEnumerator Release(GasStationScreen screen)
    {
        yield return new WaitForSecondsRealtime(HoldSeconds);
        screen.OnRefuelButtonReleased();
    }

    public static GasStationPreview Build() => new GameObject("GasStationPreview").AddComponent<GasStationPreview>();
}
