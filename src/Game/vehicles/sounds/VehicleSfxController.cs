using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Sounds;

/// <summary>
/// Holds a vehicle's effect sounds (<see cref="VehicleSfxComponent"/>) and ticks them every frame. It waits, testing
/// every 0.2 s, until the vehicle's sound manager has its mixer group for other sounds, then initializes them.
/// </summary>
public class VehicleSfxController : Component
{
    private const float MixerWaitSeconds = 0.2f;

    public readonly List<VehicleSfxComponent> components = new();

    public VehicleController? vehicleController { get; private set; }

    protected override void Start() => StartRoutine(InitializeWhenReady());

    protected override void Update()
    {
        foreach (var component in components) component.Update();
    }

    /// <summary>Initializes this vehicle's effects; none in the base.</summary>
    public virtual void InitializeComponents()
    {
    }

    public void InitializeComponent(VehicleSfxComponent component)
    {
        component.Initialize(this);
        components.Add(component);
    }

    private IEnumerator InitializeWhenReady()
    {
        vehicleController = GetComponentInParent<VehicleController>();
        while (vehicleController?.Sound.OtherMixerGroup is null) yield return new WaitForSeconds(MixerWaitSeconds);
        InitializeComponents();
    }
}
