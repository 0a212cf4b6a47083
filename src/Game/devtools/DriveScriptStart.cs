using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Devtools;

/// <summary>
/// The test option <c>--drive-script FILE</c>: the player's own truck is driven by the timed script in FILE (see
/// <see cref="DriveScript"/>) from the moment it is bound, and its trailer coupled when <c>--trailer</c> asked for
/// one. A file that cannot be read is logged and nothing drives.
/// </summary>
public sealed class DriveScriptStart : GameInitialize
{
    public const string Option = "--drive-script";

    /// <summary>Seconds the drive waits for an asked-for trailer to couple before it begins without it.</summary>
    public const float CouplingWait = 15f;

    public override void OnInitGame()
    {
        if (Application.Options.ValueOf(Option) is not { } path) return;
        DriveScript script;
        try
        {
            script = DriveScript.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogError($"[DriveScript] {Option} {path}: {e.Message}; nothing drives");
            return;
        }
        var holder = new GameObject("drive script");
        DontDestroyOnLoad(holder);
        bool wantsTrailer = Application.Options.ValueOf(TrailerStart.Option) is not null;
        double? boundAt = null;
        holder.AddComponent<DriveScriptInput>().Begin(script, PlayerTruck, () =>
        {
            if (PlayerTruck() is not { } truck) return false;
            boundAt ??= Engine.Timing.Time.TimeAsDouble;
            if (!wantsTrailer || truck.Modules.GetModule<TrailerHitchModule>() is { Attached: true }) return true;
            return Engine.Timing.Time.TimeAsDouble - boundAt > CouplingWait;
        }, StartRoadId());
        Debug.Log($"[DriveScript] {script.Steps.Count} steps read from {path}");
    }

    private static VehicleController? PlayerTruck() =>
        GameplayTruckManager.local?.playerVehicle is { IsClientInitialized: true } truck && truck.IsAlive() ? truck.vehicleController : null;

    /// <summary>The road of <c>--start highway:ROAD[@METRES]</c>, or null.</summary>
    private static string? StartRoadId()
    {
        var place = Application.Options.ValueOf(DriveStart.Option);
        if (place is null || !place.StartsWith("highway:", StringComparison.OrdinalIgnoreCase)) return null;
        var id = place["highway:".Length..];
        int at = id.LastIndexOf('@');
        return at > 0 ? id[..at] : id;
    }
}
