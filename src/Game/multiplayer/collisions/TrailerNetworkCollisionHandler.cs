using System.Globalization;
using Engine.Logging;
using Game.Vehicles;

namespace Game.Multiplayer;

/// <summary>
/// The trailer's collision handler: a trailer still not clear of the others after the time-out collides anyway
/// (a trailer left standing where another player parked would otherwise never collide again). Logs its decisions.
/// </summary>
public sealed class TrailerNetworkCollisionHandler : NetworkCollisionHandler
{
    public const int LAYER_TRAILER_PLAYER = VehicleLayers.TrailerPlayer;
    public const int LAYER_TRAILER_REMOTE = VehicleLayers.Remote;
    public const int LAYER_TRAILER_GHOST = VehicleLayers.Ghost;

    protected override int OwnerCollidingLayer => LAYER_TRAILER_PLAYER;

    protected override bool EnablesAfterTimeout => true;

    public override void SetCollisionEnabled(bool enableCollision)
    {
        base.SetCollisionEnabled(enableCollision);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Colisao atualizada para {0}", enableCollision));
    }

    protected override void OnDecided(bool canCollide) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "#Trailer Collision# Atualizando colisao {0}", canCollide));
}
