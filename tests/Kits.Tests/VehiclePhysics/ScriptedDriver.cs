/*
 * Stands in for a player's controls in the vehicle tests. Amounts, the horn and the gear request
 * are plain values, returned at each read until the test changes them. Presses wait in a set under
 * the name of the method that answers them, and reading one takes it out.
 */
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Input;

namespace Kits.Tests.VehiclePhysics;

/// <summary>An input provider a test sets by hand: held amounts stay, presses last one read.</summary>
public sealed class ScriptedDriver : VehicleInputProvider
{
    public float ThrottleAmount { get; set; }
    public float BrakeAmount { get; set; }
    public float SteerAmount { get; set; }
    public float HandbrakeAmount { get; set; }
    public float ClutchAmount { get; set; }
    /// <summary>
    /// Starts with no request. A gear set here is asked for at every read until this value is put
    /// back.
    /// </summary>
    public int Gear { get; set; } = Transmission.NoGearRequest;
    public bool HornHeld { get; set; }

    /// <summary>One-shot presses for the next read, by question name ("ShiftUp", "LowBeamLights"...).</summary>
    public HashSet<string> Presses { get; } = new();

    public override float Throttle() => ThrottleAmount;
    public override float Brakes() => BrakeAmount;
    public override float Steering() => SteerAmount;
    public override float Handbrake() => HandbrakeAmount;
    public override float Clutch() => ClutchAmount;
    public override int ShiftInto() => Gear;
    public override bool Horn() => HornHeld;
    public override bool ShiftUp() => Take(nameof(ShiftUp));
    public override bool ShiftDown() => Take(nameof(ShiftDown));
    public override bool EngineStartStop() => Take(nameof(EngineStartStop));
    public override bool LowBeamLights() => Take(nameof(LowBeamLights));
    public override bool HighBeamLights() => Take(nameof(HighBeamLights));
    public override bool LeftBlinker() => Take(nameof(LeftBlinker));
    public override bool RightBlinker() => Take(nameof(RightBlinker));
    public override bool HazardLights() => Take(nameof(HazardLights));
    public override bool TrailerAttachDetach() => Take(nameof(TrailerAttachDetach));
    public override bool CruiseControl() => Take(nameof(CruiseControl));
    public override bool FlipOver() => Take(nameof(FlipOver));

    /// <summary>
    /// The name must match the answering method exactly, or the press is never read. Pressing twice
    /// before a read counts once.
    /// </summary>
    public void Press(string question) => Presses.Add(question);

    /// <summary>
    /// Remove returns true only if the name was present, so one call both answers and clears the
    /// press.
    /// </summary>
    private bool Take(string question) => Presses.Remove(question);
}
