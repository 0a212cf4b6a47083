using Engine.Maths;
using Engine.Timing;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Wheels;

namespace Game.Vehicles;

/// <summary>
/// Raises and lowers a lift axle of a truck or trailer with three or more axles: the lifted axle's springs
/// shorten to <see cref="LiftedSpringLength"/>, its wheels leave skid marks no more, and the centre differential's
/// torque is steered away from it. A lift takes about 4 s. On a trailer it follows the towing truck's module while
/// coupled. A vehicle with fewer than 3 axles never lifts.
/// </summary>
public sealed partial class PneumaticAxleModule : VehicleModule
{
    /// <summary>Spring length of a raised axle, m.</summary>
    public const float LiftedSpringLength = 0.2f;

    /// <summary>Lift travel per second: a full lift takes 4 s.</summary>
    private const float TravelPerSecond = 0.25f;

    private const float UpThreshold = 0.98f;
    private const float DownThreshold = 0.02f;
    private const int MinimumAxles = 3;
    private const int MinimumDifferentials = 3;

    public bool canPneumatic = true;
    public List<Axle> axles = new();
    public List<WheelController> wheels = new();
    public bool AffectDifferentialMatriz;
    public float biasOnGround = 0.5f;
    public float biasOnAir = 1f;
    public PneumaticAxleModule? connectedPneumaticSystem;
    public bool IsConnected;

    public PneumaticState currentState { get; private set; } = PneumaticState.Ground;

    /// <summary>Lift amount: 0 down, 1 up.</summary>
    public float pneumaticValue { get; private set; }

    public event Action<PneumaticState>? OnChangeStateEvent;

    public override void Initialize(VehicleController vehicleController)
    {
        base.Initialize(vehicleController);
        if (vehicleController.Powertrain.WheelGroups.Count < MinimumAxles)
        {
            canPneumatic = false;
            return;
        }
        canPneumatic = true;
        SetupWheels(vehicleController.Powertrain);
        SetupDifferentials(vehicleController.Powertrain);
    }

    public override void Update()
    {
        if (IsConnected && connectedPneumaticSystem is { } truck && truck.currentState != currentState) currentState = truck.currentState;
        float step = TravelPerSecond * Time.DeltaTime;
        switch (currentState)
        {
            case PneumaticState.Ground:
                pneumaticValue = 0f;
                break;
            case PneumaticState.Air:
                pneumaticValue = 1f;
                break;
            case PneumaticState.ToUp:
                pneumaticValue = Mathf.MoveTowards(pneumaticValue, 1f, step);
                if (pneumaticValue > UpThreshold) Arrive(PneumaticState.Air);
                break;
            case PneumaticState.ToDown:
                pneumaticValue = Mathf.MoveTowards(pneumaticValue, 0f, step);
                if (pneumaticValue < DownThreshold) Arrive(PneumaticState.Ground);
                break;
        }
        float t = Mathf.Clamp01(pneumaticValue);
        foreach (var axle in axles)
        {
            if (axle.leftWheel is { } left) left.MaxSpringLength = axle.springRest.X + t * (LiftedSpringLength - axle.springRest.X);
            if (axle.rightWheel is { } right) right.MaxSpringLength = axle.springRest.Y + t * (LiftedSpringLength - axle.springRest.Y);
        }
    }

    /// <summary>Starts raising a lowered axle or lowering a raised one; ignored while it moves.</summary>
    public void TogglePneumatic()
    {
        if (!canPneumatic) return;
        var next = currentState switch
        {
            PneumaticState.Ground => PneumaticState.ToUp,
            PneumaticState.Air => PneumaticState.ToDown,
            _ => currentState,
        };
        if (next == currentState) return;
        currentState = next;
        OnChangeState();
    }

    public void ChangeState(PneumaticState state)
    {
        if (canPneumatic) currentState = state;
        OnChangeState();
    }

    public void ForceState(PneumaticState state) => ChangeState(state);

    /// <summary>Sets the state from its network byte; a byte that names no state is ignored.</summary>
    public void SetStateFromByte(byte state)
    {
        if (!Enum.IsDefined(typeof(PneumaticState), (int)state)) return;
        ChangeState((PneumaticState)state);
    }

    public byte GetStateAsByte() => (byte)currentState;

    public bool ContainsAxle(int axleIndex) => axles.Exists(a => a.axleIndex == axleIndex);

    /// <summary>Applies the state to the centre differential and the wheels' skid effects, then tells the listeners.</summary>
    public void OnChangeState()
    {
        if (AffectDifferentialMatriz && IsInitialized && Vehicle.Powertrain.Transmission.Output is Differential centre)
            centre.BiasAB = currentState == PneumaticState.Ground ? biasOnGround : biasOnAir;
        foreach (var wheel in wheels) wheel.SkidEffectsEnabled = currentState == PneumaticState.Ground;
        OnChangeStateEvent?.Invoke(currentState);
    }

    private void Arrive(PneumaticState state)
    {
        if (canPneumatic) currentState = state;
        OnChangeState();
    }

    private void SetupWheels(Powertrain powertrain)
    {
        foreach (var wheel in powertrain.Wheels)
            foreach (var axle in axles)
            {
                if (axle.axleIndex != wheel.WheelGroupIndex) continue;
                wheels.Add(wheel.Wheel);
                if (wheel.Wheel.Transform.LocalPosition.X < 0f) axle.leftWheel = wheel.Wheel;
                else axle.rightWheel = wheel.Wheel;
            }
        foreach (var axle in axles)
            axle.springRest = new(axle.leftWheel?.MaxSpringLength ?? 0f, axle.rightWheel?.MaxSpringLength ?? 0f);
    }

    private void SetupDifferentials(Powertrain powertrain)
    {
        AffectDifferentialMatriz = false;
        biasOnAir = 0.5f;
        if (powertrain.Differentials.Count < MinimumDifferentials) return;
        if (powertrain.Transmission.Output is not Differential centre) return;
        if (DrivesLiftedWheel(centre.Output))
        {
            biasOnAir = 1f;
            AffectDifferentialMatriz = true;
        }
        if (DrivesLiftedWheel(centre.Output2))
        {
            biasOnAir = 0f;
            AffectDifferentialMatriz = true;
        }
    }

    private bool DrivesLiftedWheel(PowertrainComponent? output) =>
        output is Differential d && d.Output is WheelComponent w && wheels.Contains(w.Wheel);
}
