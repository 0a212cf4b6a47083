using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.Routines;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Trailer;

/// <summary>
/// Snaps a trailer onto a truck's hitch: turns it to the truck's heading and moves it until its coupling point lies
/// on the hitch point, so the hitch can couple it. Runs once at start and on each <see cref="Attach"/> (an on-screen
/// button's action); it couples nothing itself and sends nothing over the network.
/// </summary>
public sealed class EngateDoReboqueBotao : Component
{
    /// <summary>A coupling point this close to the hitch is left where it is, m.</summary>
    public const float MaxDistance = 0.2f;

    public VehicleController? truck;
    public VehicleController? trailer;

    protected override void Start() => Attach();

    public void Attach() => StartRoutine(Snap());

    private IEnumerator Snap()
    {
        if (truck?.GetComponent<TrailerHitchModuleWrapper>()?.Module is not { } hitch
            || trailer?.GetComponent<TrailerModuleWrapper>()?.Module is not { } module)
            yield break;
        yield return new WaitForFixedUpdate();
        while (truck.IsAlive() && trailer.IsAlive() && Vector3.Distance(module.CouplingPosition, hitch.HitchPosition) > MaxDistance)
        {
            var body = trailer.Rigidbody;
            if (body is null) yield break;
            body.Rotation = truck.Transform.Rotation;
            body.Position += hitch.HitchPosition - module.CouplingPosition;
            yield return new WaitForFixedUpdate();
        }
        yield return null;
    }
}
