using Engine.Timing;

namespace Kits.VehiclePhysics.Lights;

/// <summary>
/// The logical light state of a vehicle. Low and high beams and extra lights are switched; the blinker lights
/// flash on and off while their blinker (or the hazard) is selected; brake and reverse lights follow the vehicle.
/// The switched part travels as one integer (<see cref="GetIntState"/>).
/// </summary>
public sealed class LightsManager : VehicleComponent
{
    private const int LowBeamBit = 1;
    private const int HighBeamBit = 2;
    private const int LeftBlinkerBit = 4;
    private const int RightBlinkerBit = 8;
    private const int HazardBit = 16;
    private const int ExtraBit = 32;

    private float blinkTimer;

    public VehicleLight LowBeamLights { get; } = new();
    public VehicleLight HighBeamLights { get; } = new();

    /// <summary>Lit only during the "on" half of each flash.</summary>
    public VehicleLight LeftBlinkers { get; } = new();

    public VehicleLight RightBlinkers { get; } = new();
    public VehicleLight BrakeLights { get; } = new();
    public VehicleLight ReverseLights { get; } = new();
    public VehicleLight ExtraLights { get; } = new();

    public bool LeftBlinkerActive { get; set; }
    public bool RightBlinkerActive { get; set; }
    public bool HazardLightsActive { get; set; }

    /// <summary>Seconds a blinker stays lit, then dark, in each flash.</summary>
    public float BlinkHalfPeriod { get; set; } = 0.4f;

    /// <summary>Selects the left blinker (dropping the right one) or deselects it.</summary>
    public void ToggleLeftBlinker()
    {
        RestartFlashIfDark();
        LeftBlinkerActive = !LeftBlinkerActive;
        if (LeftBlinkerActive) RightBlinkerActive = false;
        UpdateBlinkers();
    }

    public void ToggleRightBlinker()
    {
        RestartFlashIfDark();
        RightBlinkerActive = !RightBlinkerActive;
        if (RightBlinkerActive) LeftBlinkerActive = false;
        UpdateBlinkers();
    }

    public void ToggleHazardLights()
    {
        RestartFlashIfDark();
        HazardLightsActive = !HazardLightsActive;
        UpdateBlinkers();
    }

    /// <summary>The switched lights and the blinker selection as bit flags.</summary>
    public int GetIntState() =>
        (LowBeamLights.On ? LowBeamBit : 0) | (HighBeamLights.On ? HighBeamBit : 0) | (LeftBlinkerActive ? LeftBlinkerBit : 0) |
        (RightBlinkerActive ? RightBlinkerBit : 0) | (HazardLightsActive ? HazardBit : 0) | (ExtraLights.On ? ExtraBit : 0);

    public void SetStateFromInt(int state)
    {
        LowBeamLights.On = (state & LowBeamBit) != 0;
        HighBeamLights.On = (state & HighBeamBit) != 0;
        LeftBlinkerActive = (state & LeftBlinkerBit) != 0;
        RightBlinkerActive = (state & RightBlinkerBit) != 0;
        HazardLightsActive = (state & HazardBit) != 0;
        ExtraLights.On = (state & ExtraBit) != 0;
        UpdateBlinkers();
    }

    /// <summary>Copies every light of another vehicle, the flash phase included (a trailer showing its truck's lights).</summary>
    public void CopyFrom(LightsManager other)
    {
        SetStateFromInt(other.GetIntState());
        blinkTimer = other.blinkTimer;
        LeftBlinkers.On = other.LeftBlinkers.On;
        RightBlinkers.On = other.RightBlinkers.On;
        BrakeLights.On = other.BrakeLights.On;
        ReverseLights.On = other.ReverseLights.On;
    }

    public override void Update()
    {
        var vehicle = Vehicle;
        blinkTimer = (blinkTimer + Time.DeltaTime) % (2f * MathF.Max(0.05f, BlinkHalfPeriod));
        UpdateBlinkers();
        BrakeLights.On = vehicle.Brakes.BrakeValue > 0.05f;
        ReverseLights.On = vehicle.Powertrain.Transmission.Gear < 0;
    }

    /// <summary>A blinker switched on from dark lights at once instead of mid-way through a flash.</summary>
    private void RestartFlashIfDark()
    {
        if (!LeftBlinkerActive && !RightBlinkerActive && !HazardLightsActive) blinkTimer = 0f;
    }

    private void UpdateBlinkers()
    {
        bool lit = blinkTimer < BlinkHalfPeriod;
        LeftBlinkers.On = lit && (LeftBlinkerActive || HazardLightsActive);
        RightBlinkers.On = lit && (RightBlinkerActive || HazardLightsActive);
    }
}
