using System.Numerics;
using Engine.Rendering;

namespace Kits.Traffic;

/// <summary>
/// One kind of traffic vehicle: its box and mass, its drive and brakes, and how it is dressed. Cars are simple bodies
/// (one box riding on two axle rays), not full vehicle physics, so many can run at once.
/// </summary>
public sealed class TrafficCarTemplate
{
    public string name = "Car";

    /// <summary>Width x, height y, length z of the body, m.</summary>
    public Vector3 size = new(1.8f, 1.5f, 4.3f);

    /// <summary>Height of the body's underside above the road, m.</summary>
    public float groundClearance = 0.25f;

    /// <summary>Distance between the axles, m (centred on the body).</summary>
    public float wheelbase = 2.6f;

    public float wheelRadius = 0.32f;

    /// <summary>kg.</summary>
    public float mass = 1200f;

    /// <summary>Drive torque at the wheels at full throttle, N m.</summary>
    public float engineTorque = 1200f;

    /// <summary>Brake torque at the wheels at full brake, N m.</summary>
    public float brakeTorque = 3500f;

    /// <summary>Comfortable acceleration the driver asks for, m/s².</summary>
    public float comfortAcceleration = 2f;

    /// <summary>Comfortable deceleration the driver plans with, m/s².</summary>
    public float comfortDeceleration = 2.5f;

    /// <summary>Time gap kept to what drives ahead, s.</summary>
    public float timeGap = 1.5f;

    /// <summary>Gap left to a stopped car ahead, m.</summary>
    public float standstillGap = 3f;

    /// <summary>How often the spawner picks this kind against the others (0 never).</summary>
    public float weight = 1f;

    public Color bodyColor = new(0.7f, 0.1f, 0.1f);

    /// <summary>A truck that can tow: the coupling point in the body's frame and what it tows (null tows nothing).</summary>
    public bool isTruck;

    public Vector3 towConnector = new(0f, 1.1f, -2f);

    public ITrafficTowHook? towHook;

    /// <summary>Adds the looks (meshes, lamps into <see cref="TrafficCarController.lights"/>) to a newly built car; null for a bare box.</summary>
    public Action<TrafficCarController>? dress;
}
