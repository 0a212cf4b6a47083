using System.Numerics;
using Engine.Objects;
using Game.Core;

namespace Game.Freight.Gps;

/// <summary>
/// The player's icon on the GPS overlay: follows the driven vehicle at the GPS height and turns with its heading.
/// Its <see cref="worldIcon"/> shows the same player on the world map, at the vehicle's place converted to the map.
/// </summary>
public sealed class GpsPlayer : Component
{
    public Transform? player;
    public bool followRotate = true;
    public Transform? worldIcon;

    public void SetPlayer(Transform? target) => player = target;

    protected override void Update()
    {
        if (!player.IsAlive()) return;
        var p = player.Position;
        Transform.Position = new Vector3(p.X, GpsSystem.height, p.Z);
        Transform.Rotation = followRotate ? GpsHeading.Of(player) : Quaternion.Identity;
        if (worldIcon is not null) PlaceWorldIcon(p);
    }

    /// <summary>
    /// The world map is a miniature, so the icon goes where the map puts the vehicle's position, 1 m above the
    /// map's layer; with no map linked to this scene there is nowhere to put it, and it is hidden.
    /// </summary>
    private void PlaceWorldIcon(Vector3 scenePosition)
    {
        bool linked = ServiceLocator.TryGet<WorldMap>(out var map) && map.IsAlive() && map.HasSceneLink;
        if (worldIcon!.GameObject.ActiveSelf != linked) worldIcon.GameObject.SetActive(linked);
        if (!linked) return;
        var onMap = map.GetWorldMapPosition(scenePosition);
        worldIcon.Position = new Vector3(onMap.X, WorldMap.height + 1f, onMap.Z);
    }
}
