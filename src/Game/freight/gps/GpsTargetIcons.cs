using System.Numerics;
using Engine.Objects;
using Game.Core;

namespace Game.Freight.Gps;

/// <summary>
/// Marks where the GPS leads: the job flow's current target on the minimap and the world map's destination city on
/// the world map, each hidden while there is none. Looks again every <see cref="CheckInterval"/> seconds. Until the
/// GPS has a player of its own it follows the world map's player.
/// </summary>
public sealed class GpsTargetIcons : Component
{
    public const float CheckInterval = 0.5f;

    public GpsWorldIcon? destinationIcon;
    public GpsWorldIcon? worldDestinationIcon;

    private float timer = CheckInterval;

    protected override void Update()
    {
        var gps = GpsSystem.Instance;
        if (gps is null) return;
        if (!gps.player.IsAlive() && WorldMapPlayer.player.IsAlive()) gps.UpdatePlayer(WorldMapPlayer.player);
        timer += Engine.Timing.Time.DeltaTime;
        if (timer < CheckInterval) return;
        timer = 0f;
        Refresh();
    }

    /// <summary>Moves or hides both icons at once.</summary>
    public void Refresh()
    {
        var local = GameplayFreteManager.Local;
        Show(destinationIcon, local.IsAlive() ? local.GpsTarget : null);
        ServiceLocator.TryGet<WorldMap>(out var map);
        Show(worldDestinationIcon, map.IsAlive() && map.currentDestination.IsAlive() ? map.currentDestination.Transform.Position : null);
    }

    private static void Show(GpsWorldIcon? icon, Vector3? at)
    {
        if (icon is null) return;
        if (at is not { } p)
        {
            icon.GameObject.SetActive(false);
            return;
        }
        icon.Transform.Position = p;
        icon.GameObject.SetActive(true);
        icon.UpdateIcon();
    }
}
