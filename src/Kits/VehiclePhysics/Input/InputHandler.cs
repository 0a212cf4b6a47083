using System.Globalization;
using Engine.Logging;
using Engine.Maths;

namespace Kits.VehiclePhysics.Input;

/// <summary>
/// The vehicle's input. With <see cref="AutoSetInput"/> on, it reads every registered
/// <see cref="VehicleInputProvider"/> once per frame; then <see cref="AfterInput"/> runs, where game code may
/// change the values; then the vehicle acts on them. A remote copy never reads local providers: its values come
/// from the network through <see cref="VehicleController.ApplyMultiplayerState"/>.
/// </summary>
public sealed class InputHandler : VehicleComponent
{
    private bool autoSetInput;
    private bool handbrakeHeld;

    public VehicleInputStates States { get; } = new();

    /// <summary>Read the registered providers every frame (the vehicle is driven by this client's player).</summary>
    public bool AutoSetInput
    {
        get => autoSetInput;
        set
        {
            if (autoSetInput && !value) States.ReleaseControls();
            autoSetInput = value;
        }
    }

    /// <summary>In reverse the pedals swap, so the brake drives backwards and the throttle stops.</summary>
    public bool SwapInputInReverse { get; set; } = true;

    /// <summary>Runs after each read of the input, every frame, on every copy.</summary>
    public event Action? AfterInput;

    public float Throttle { get => States.Throttle; set => States.Throttle = Mathf.Clamp01(Checked(value, nameof(Throttle))); }
    public float Brakes { get => States.Brakes; set => States.Brakes = Mathf.Clamp01(Checked(value, nameof(Brakes))); }
    public float Steering { get => States.Steering; set => States.Steering = Math.Clamp(Checked(value, nameof(Steering)), -1f, 1f); }
    public float Clutch { get => States.Clutch; set => States.Clutch = Mathf.Clamp01(Checked(value, nameof(Clutch))); }
    public float Handbrake { get => States.Handbrake; set => States.Handbrake = Mathf.Clamp01(Checked(value, nameof(Handbrake))); }

    /// <summary>Throttle minus brakes as the driver gives them, -1..1.</summary>
    public float Vertical => States.Vertical;

    /// <summary>The throttle the powertrain gets: the brake pedal when the pedals swap in reverse.</summary>
    public float EffectiveThrottle => Swapped ? States.Brakes : States.Throttle;

    public float EffectiveBrakes => Swapped ? States.Throttle : States.Brakes;

    private bool Swapped => SwapInputInReverse && IsInitialized && Vehicle.Powertrain.Transmission.Gear < 0;

    /// <summary>Reads the providers into <see cref="States"/>.</summary>
    public void ReadProviders()
    {
        var s = States;
        s.Throttle = Mathf.Clamp01(InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.Throttle()));
        s.Brakes = Mathf.Clamp01(InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.Brakes()));
        s.Steering = Math.Clamp(InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.Steering()), -1f, 1f);
        s.Clutch = Mathf.Clamp01(InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.Clutch()));
        ReadHandbrake(Mathf.Clamp01(InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.Handbrake())));
        s.ShiftUp |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.ShiftUp());
        s.ShiftDown |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.ShiftDown());
        s.EngineStartStop |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.EngineStartStop());
        s.LowBeamLights |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.LowBeamLights());
        s.HighBeamLights |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.HighBeamLights());
        s.LeftBlinker |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.LeftBlinker());
        s.RightBlinker |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.RightBlinker());
        s.HazardLights |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.HazardLights());
        s.ExtraLights |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.ExtraLights());
        s.TrailerAttachDetach |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.TrailerAttachDetach());
        s.CruiseControl |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.CruiseControl());
        s.FlipOver |= InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.FlipOver());
        s.Horn = InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.Horn());
        s.Boost = InputProviderBase.CombinedInput<VehicleInputProvider>(static p => p.Boost());
        s.ShiftInto = FirstGearRequest();
    }

    internal void RaiseAfterInput() => AfterInput?.Invoke();

    /// <summary>A control that is not a number would spread through the whole vehicle: it counts as released.</summary>
    private float Checked(float value, string control)
    {
        if (float.IsFinite(value)) return value;
        Debug.LogError($"Vehicle input: {control} must be a finite number; {value.ToString(CultureInfo.InvariantCulture)} counts as 0");
        return 0f;
    }

    /// <summary>A latching handbrake flips on each new press; a standard one follows the input.</summary>
    private void ReadHandbrake(float provided)
    {
        bool pressed = provided > 0.5f;
        if (IsInitialized && Vehicle.Brakes.HandbrakeType == HandbrakeType.Latching)
        {
            if (pressed && !handbrakeHeld) States.Handbrake = States.Handbrake > 0.5f ? 0f : 1f;
        }
        else States.Handbrake = provided;
        handbrakeHeld = pressed;
    }

    private static int FirstGearRequest()
    {
        var providers = InputProviderBase.Registered;
        for (int i = 0; i < providers.Count; i++)
        {
            if (providers[i] is not VehicleInputProvider p) continue;
            int gear = p.ShiftInto();
            if (gear != Drivetrain.Transmission.NoGearRequest) return gear;
        }
        return Drivetrain.Transmission.NoGearRequest;
    }
}
