using System.Collections;
using Engine.Objects;
using Engine.Physics;
using Engine.Routines;
using Kits.VehiclePhysics.Wheels;

namespace Game.Garage;

/// <summary>
/// A display copy that has settled on its wheels is frozen where it stands (its body kinematic, its wheels
/// still), so a preview that only stands there costs no physics.
/// </summary>
public static class DisplayCopyRest
{
    /// <summary>How long a new display copy settles before it is frozen, s.</summary>
    public const float FreezeAfter = VehicleSpawner.SettleSeconds + 1f;

    /// <summary>Waits <see cref="FreezeAfter"/> of game time, then freezes the copy when it is still there.</summary>
    public static IEnumerator FreezeWhenSettled(GameObject copy)
    {
        yield return new WaitForSeconds(FreezeAfter);
        if (!copy.IsAlive()) yield break;
        if (copy.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        foreach (var wheel in copy.GetComponentsInChildren<WheelController>(includeInactive: true)) wheel.Enabled = false;
    }

    /// <summary>The copy stands frozen.</summary>
    public static bool IsFrozen(GameObject? copy) => copy.IsAlive() && copy!.GetComponent<Rigidbody>() is { IsKinematic: true };
}
