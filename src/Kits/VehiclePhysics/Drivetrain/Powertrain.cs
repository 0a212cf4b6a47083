using Engine.Logging;
using Kits.VehiclePhysics.Wheels;

namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>
/// Engine, clutch, transmission, differentials and wheels of one vehicle, and the wheel groups (axles). The chain
/// runs engine → clutch → transmission → <see cref="Transmission"/>'s output, which is a differential or a wheel;
/// wheels that nothing drives roll freely. Every physics step the engine, the wheel spins and the couplings
/// between them are solved together in small sub-steps, so a locked clutch or differential stays stable.
/// </summary>
public sealed class Powertrain : VehicleComponent
{
    private readonly PowertrainSolver solver = new();

    public Powertrain()
    {
        Engine.Output = Clutch;
        Clutch.Output = Transmission;
    }

    public VehicleEngine Engine { get; } = new();

    public Clutch Clutch { get; } = new();

    public Transmission Transmission { get; } = new();

    public List<Differential> Differentials { get; } = new();

    /// <summary>Every wheel of the vehicle with its axle group and what drives it.</summary>
    public List<WheelComponent> Wheels { get; } = new();

    public List<WheelGroup> WheelGroups { get; } = new();

    /// <summary>
    /// Road speed the engine is governed at, m/s (0: not governed). Within <see cref="GovernorBand"/> of it the
    /// throttle is taken back, all of it at the governed speed plus half the band, so the vehicle holds it on the
    /// flat whatever its load; a downhill can still carry it faster.
    /// </summary>
    public float GovernedSpeed { get; set; }

    /// <summary>Speed range over which the governor takes the throttle back, m/s.</summary>
    public float GovernorBand { get; set; } = 0.3f;

    /// <summary>Sub-steps of the powertrain per physics step.</summary>
    public int Substeps { get; set; } = 10;

    /// <summary>Adds a wheel to an axle group; connect it to a differential (or the transmission) to drive it.</summary>
    public WheelComponent AddWheel(WheelController wheel, int wheelGroupIndex)
    {
        var component = new WheelComponent(wheel, wheelGroupIndex);
        Wheels.Add(component);
        return component;
    }

    /// <summary>Adds a differential between two outputs (wheels or other differentials).</summary>
    public Differential AddDifferential(string name, PowertrainComponent outputA, PowertrainComponent? outputB)
    {
        var d = new Differential(name) { Output = outputA, Output2 = outputB };
        Differentials.Add(d);
        return d;
    }

    public WheelGroup? GroupOf(WheelComponent wheel) =>
        wheel.WheelGroupIndex >= 0 && wheel.WheelGroupIndex < WheelGroups.Count ? WheelGroups[wheel.WheelGroupIndex] : null;

    public override void Initialize(VehicleController vehicleController)
    {
        base.Initialize(vehicleController);
        foreach (var c in Chain()) c.Initialize(vehicleController);
        foreach (var w in Wheels)
        {
            if (GroupOf(w) is null)
                Debug.LogWarning($"Wheel '{w.Name}' of '{vehicleController.Name}' names wheel group {w.WheelGroupIndex}, which does not exist: it neither steers nor brakes");
        }
        LinkInputs();
    }

    /// <summary>The most throttle the road-speed governor allows at a forward speed, 0..1.</summary>
    public float GovernorLimit(float forwardSpeed)
    {
        if (GovernedSpeed <= 0f || GovernorBand <= 0f) return 1f;
        return Math.Clamp((GovernedSpeed + GovernorBand / 2f - forwardSpeed) / GovernorBand, 0f, 1f);
    }

    /// <summary>
    /// Traction control: while a driven wheel slips past <see cref="TractionSlip"/> the throttle is taken back,
    /// and given back as the wheels grip again.
    /// </summary>
    public bool TractionControl { get; set; }

    /// <summary>Slip ratio of a driven wheel past which traction control takes the throttle back.</summary>
    public float TractionSlip { get; set; } = 0.15f;

    /// <summary>The most throttle traction control allows at present, 0..1.</summary>
    public float TractionThrottle { get; private set; } = 1f;

    /// <summary>Throttle share traction control takes back, and gives back, per second.</summary>
    private const float TractionCutRate = 4f;

    private const float TractionRecoverRate = 1f;

    /// <summary>Traction control never takes the throttle below this, so a spinning truck still pulls away.</summary>
    private const float TractionFloor = 0.2f;

    /// <summary>Follows the driven wheels' worst slip of the last step and returns the throttle traction control allows.</summary>
    internal float TractionLimit(float driveSlip, float dt)
    {
        if (!TractionControl) return TractionThrottle = 1f;
        TractionThrottle = driveSlip > TractionSlip
            ? MathF.Max(TractionFloor, TractionThrottle - TractionCutRate * dt)
            : MathF.Min(1f, TractionThrottle + TractionRecoverRate * dt);
        return TractionThrottle;
    }

    /// <summary>One physics step of the whole powertrain and of the wheels' forces.</summary>
    internal void Step(float dt) => solver.Step(this, Vehicle, dt);

    /// <summary>Sets each component's input from the outputs, refusing a chain that loops back on itself.</summary>
    internal void LinkInputs()
    {
        foreach (var c in Chain()) c.Input = null;
        var seen = new HashSet<PowertrainComponent>();
        Link(Engine, seen);
    }

    private void Link(PowertrainComponent component, HashSet<PowertrainComponent> seen)
    {
        if (!seen.Add(component))
        {
            Debug.LogError($"The powertrain of '{Vehicle.Name}' loops back to {component}; that link is ignored");
            return;
        }
        foreach (var next in OutputsOf(component))
        {
            if (next is null) continue;
            if (seen.Contains(next))
            {
                Debug.LogError($"The powertrain of '{Vehicle.Name}' loops back to {next}; that link is ignored");
                if (component.Output == next) component.Output = null;
                else if (component is Differential d) d.Output2 = null;
                continue;
            }
            next.Input = component;
            Link(next, seen);
        }
    }

    private static IEnumerable<PowertrainComponent?> OutputsOf(PowertrainComponent c)
    {
        yield return c.Output;
        if (c is Differential d) yield return d.Output2;
    }

    private IEnumerable<PowertrainComponent> Chain()
    {
        yield return Engine;
        yield return Clutch;
        yield return Transmission;
        foreach (var d in Differentials) yield return d;
        foreach (var w in Wheels) yield return w;
    }
}
