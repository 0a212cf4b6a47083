using System.Globalization;

namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>
/// The gearbox. <see cref="Gears"/> lists reverse ratios (negative), one neutral (0) and forward ratios, in that
/// order; a gear number is its position in the list minus the number of reverse gears, so reverse is -1, neutral
/// 0 and first 1. A shift takes <see cref="ShiftDuration"/>, during which no torque passes. In automatic mode the
/// transmission picks forward gears by engine speed (dropping to first when the vehicle stands) and the driver
/// picks drive, neutral or reverse.
/// </summary>
public sealed class Transmission : PowertrainComponent
{
    /// <summary>The answer of an input that asks for no particular gear.</summary>
    public const int NoGearRequest = -999;

    /// <summary>Seconds after a shift before the automatic may shift again, so it never hunts between two gears.</summary>
    private const float AutomaticShiftPause = 1.0f;

    /// <summary>Below this speed (m/s) the vehicle counts as standing for the automatic's drive and reverse choice.</summary>
    private const float StandingSpeed = 0.5f;

    /// <summary>Seconds the brake must be held at a standstill before the automatic puts it into reverse.</summary>
    private const float ReverseHoldTime = 0.3f;

    private readonly List<float> gears = new();
    private float shiftTimer;
    private float pauseTimer;
    private float holdTimer;

    public Transmission() : base("Transmission") =>
        SetGears([14.0f, 10.2f, 7.4f, 5.4f, 4.0f, 2.9f, 2.1f, 1.6f, 1.25f, 1.0f], [-12.0f]);

    /// <summary>Every ratio in order: reverse, neutral, forward.</summary>
    public IReadOnlyList<float> Gears => gears;

    public int ReverseGearCount { get; private set; }

    public int ForwardGearCount { get; private set; }

    /// <summary>Ratio of the axle drive after the gearbox.</summary>
    public float FinalGearRatio { get; set; } = 3.9f;

    public TransmissionType TransmissionType { get; set; } = TransmissionType.Automatic;

    /// <summary>Position of the current gear in <see cref="Gears"/>.</summary>
    public int GearPosition { get; private set; }

    /// <summary>Negative in reverse, 0 in neutral, 1 and up forward.</summary>
    public int Gear => GearPosition - ReverseGearCount;

    /// <summary>Ratio of the current gear (negative in reverse), without the final drive.</summary>
    public float GearRatio => gears[GearPosition];

    public float TotalGearRatio => GearRatio * FinalGearRatio;

    /// <summary>"R" (or "R1", "R2" with several), "N", then "1", "2", ...</summary>
    public string GearName => Gear switch
    {
        0 => "N",
        < 0 when ReverseGearCount == 1 => "R",
        < 0 => "R" + (-Gear).ToString(CultureInfo.InvariantCulture),
        _ => Gear.ToString(CultureInfo.InvariantCulture),
    };

    public bool IsShifting => shiftTimer > 0f;

    public float ShiftDuration { get; set; } = 0.4f;

    /// <summary>Automatic: engine speed at which it shifts up at full throttle (earlier with less throttle).</summary>
    public float UpshiftRpm { get; set; } = 1800f;

    /// <summary>Automatic: engine speed below which it shifts down.</summary>
    public float DownshiftRpm { get; set; } = 1050f;

    /// <summary>Automatic: an upshift may jump several gears, as long as the engine stays above <see cref="DownshiftRpm"/> with some margin.</summary>
    public bool AllowUpshiftGearSkipping { get; set; }

    /// <summary>Automatic: going between drive, neutral and reverse needs a shift input; otherwise the throttle and a held brake at a standstill choose.</summary>
    public bool RequireShiftInputForDnr { get; set; }

    /// <summary>Speed of the transmission's output shaft in the last step, rad/s.</summary>
    public float OutputAngularVelocity { get; internal set; }

    /// <summary>
    /// Speed the output shaft would turn at were the driven wheels rolling on the ground without slip, rad/s; the
    /// automatic shifts up by it too, so a wheel spinning at a launch never reads as speed.
    /// </summary>
    public float RollingOutputAngularVelocity { get; internal set; } = float.PositiveInfinity;

    /// <summary>Sets the ratios: forward gears from first up, reverse gears from the first reverse; starts in neutral.</summary>
    public void SetGears(IReadOnlyList<float> forward, IReadOnlyList<float> reverse)
    {
        if (forward.Count == 0) throw new ArgumentException("a transmission needs at least one forward gear", nameof(forward));
        if (forward.Any(r => !float.IsFinite(r) || r <= 0)) throw new ArgumentException("forward ratios must be positive", nameof(forward));
        if (reverse.Any(r => !float.IsFinite(r) || r == 0)) throw new ArgumentException("reverse ratios must be non-zero", nameof(reverse));
        gears.Clear();
        for (int i = reverse.Count - 1; i >= 0; i--) gears.Add(-MathF.Abs(reverse[i]));
        gears.Add(0f);
        gears.AddRange(forward);
        ReverseGearCount = reverse.Count;
        ForwardGearCount = forward.Count;
        GearPosition = ReverseGearCount;
        shiftTimer = 0f;
    }

    /// <summary>Shifts into a gear by number (-1 reverse, 0 neutral, 1 first...); a number outside the box is ignored.</summary>
    public void ShiftInto(int gear)
    {
        int position = gear + ReverseGearCount;
        if (position < 0 || position >= gears.Count || position == GearPosition) return;
        GearPosition = position;
        shiftTimer = gear == 0 ? 0f : ShiftDuration;
        pauseTimer = AutomaticShiftPause;
    }

    /// <summary>Manual: the next gear up. Automatic: reverse to neutral, neutral to drive; in drive nothing.</summary>
    public void ShiftUp()
    {
        if (TransmissionType == TransmissionType.Manual || Gear < 1) ShiftInto(Gear + 1);
    }

    /// <summary>Manual: the next gear down. Automatic: drive to neutral, neutral to reverse.</summary>
    public void ShiftDown()
    {
        if (TransmissionType == TransmissionType.Manual) ShiftInto(Gear - 1);
        else ShiftInto(Gear >= 1 ? 0 : Gear - 1);
    }

    /// <summary>Engine speed the current output shaft speed would give in another gear.</summary>
    public float RpmInGear(int gear)
    {
        int position = gear + ReverseGearCount;
        if (position < 0 || position >= gears.Count) return 0f;
        return MathF.Abs(OutputAngularVelocity * gears[position] * FinalGearRatio) * 60f / (2f * MathF.PI);
    }

    /// <summary>
    /// Counts down the shift and lets the automatic choose a gear, unless <paramref name="chooses"/> is false (a
    /// remote copy takes its owner's gear). The pedals are the driver's own, before any swap in reverse;
    /// <paramref name="pedalsSwapInReverse"/> says whether such a swap is on.
    /// </summary>
    internal void Step(float dt, float throttle, float brakes, float speed, bool pedalsSwapInReverse, bool chooses)
    {
        if (shiftTimer > 0f) shiftTimer = MathF.Max(0f, shiftTimer - dt);
        if (pauseTimer > 0f) pauseTimer = MathF.Max(0f, pauseTimer - dt);
        if (!chooses || TransmissionType != TransmissionType.Automatic || IsShifting) return;
        if (!RequireShiftInputForDnr && ChooseDriveOrReverse(dt, throttle, brakes, speed, pedalsSwapInReverse)) return;
        if (Gear > 1 && MathF.Abs(speed) < StandingSpeed)
        {
            ShiftInto(1);
            return;
        }
        if (Gear < 1 || pauseTimer > 0f) return;
        float rpm = RpmInGear(Gear);
        float upshift = DownshiftRpm + (UpshiftRpm - DownshiftRpm) * Math.Clamp(throttle, 0.4f, 1f);
        if (MathF.Min(rpm, RollingRpmInGear(Gear)) > upshift && Gear < ForwardGearCount) ShiftInto(PickUpshift());
        else if (rpm < DownshiftRpm && Gear > 1) ShiftInto(Gear - 1);
    }

    private float RollingRpmInGear(int gear)
    {
        int position = gear + ReverseGearCount;
        if (position < 0 || position >= gears.Count || !float.IsFinite(RollingOutputAngularVelocity)) return float.PositiveInfinity;
        return MathF.Abs(RollingOutputAngularVelocity * gears[position] * FinalGearRatio) * 60f / (2f * MathF.PI);
    }

    private int PickUpshift()
    {
        int target = Gear + 1;
        if (!AllowUpshiftGearSkipping) return target;
        float floor = DownshiftRpm + 0.5f * (UpshiftRpm - DownshiftRpm);
        while (target < ForwardGearCount && MathF.Min(RpmInGear(target + 1), RollingRpmInGear(target + 1)) > floor) target++;
        return target;
    }

    /// <summary>
    /// Without shift inputs: the throttle engages drive from neutral, a brake held at a standstill selects
    /// reverse, and with swapped pedals the throttle at a standstill in reverse goes back to drive.
    /// </summary>
    private bool ChooseDriveOrReverse(float dt, float throttle, float brakes, float speed, bool pedalsSwapInReverse)
    {
        bool standing = MathF.Abs(speed) < StandingSpeed;
        holdTimer = standing && brakes > 0.5f && throttle < 0.05f ? holdTimer + dt : 0f;
        if (Gear == 0 && throttle > 0.1f)
        {
            ShiftInto(1);
            return true;
        }
        if (Gear >= 1 && holdTimer >= ReverseHoldTime)
        {
            ShiftInto(-1);
            holdTimer = 0f;
            return true;
        }
        if (Gear < 0 && pedalsSwapInReverse && standing && throttle > 0.1f && brakes < 0.05f)
        {
            ShiftInto(1);
            return true;
        }
        return false;
    }
}
