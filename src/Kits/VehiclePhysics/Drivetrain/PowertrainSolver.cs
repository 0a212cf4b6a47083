using Kits.VehiclePhysics.Wheels;

namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>
/// The per-step solution of one powertrain. Each sub-step integrates the engine, then predicts each wheel's spin
/// under its tyre alone (implicitly, so a stiff tyre cannot ring), then twice over: the brakes as friction on the
/// spin, the clutch as a friction coupling between engine and transmission, and each limited-slip differential as
/// a friction coupling between its two outputs. Every coupling is an impulse capped by its torque, so a locked
/// clutch, a locked differential and a locked brake are all exact and stable; a brake's and a differential's cap
/// holds over the whole sub-step (the passes share it), so a slipping one, and the tyre's rolling resistance, pass
/// no more than their torque. The clutch and the brakes see each wheel as heavy as its tyre's grip on the road
/// makes it (its own inertia plus the tyre's stiffness over the sub-step), so a clutch pulling a gripping tyre
/// turns the wheel by what the road lets it, not by what the bare wheel would spin; a differential evens out the
/// wheels' own spins. Last, each wheel's spin is solved against its tyre with all the couplings' impulses in it.
/// </summary>
internal sealed class PowertrainSolver
{
    private const int CouplingIterations = 2;
    private const int MaximumDepth = 32;

    /// <summary>Below this speed, m/s, a vehicle counts as standing for the automated clutch.</summary>
    private const float StandingSpeed = 0.5f;

    private readonly List<DiffCoupling> couplings = new();
    private float[] drive = [];
    private float[] inertia = [];
    private float[] omega = [];
    private float[] wheelInertia = [];
    private float[] spinStart = [];
    private float[] coupledImpulse = [];
    private float[] brakeCapacity = [];
    private float[] brakeAccumulated = [];
    private float[] spinFloor = [];
    private float[] forceImpulse = [];
    private float[] driveImpulse = [];
    private bool[] active = [];
    private bool[] hold = [];
    private int[] side = [];

    public void Step(Powertrain p, VehicleController vehicle, float dt)
    {
        var wheels = p.Wheels;
        int n = wheels.Count;
        Ensure(n);
        var body = vehicle.Rigidbody!;
        var input = vehicle.Input;
        var engine = p.Engine;
        var transmission = p.Transmission;

        for (int i = 0; i < n; i++)
        {
            var w = wheels[i].Wheel;
            active[i] = w.IsActiveAndEnabled && !w.IsSleeping;
            if (!active[i]) continue;
            float steer = vehicle.Steering.Angle * (p.GroupOf(wheels[i])?.SteerCoefficient ?? 0f);
            w.BeginStep(body, steer, dt);
            side[i] = vehicle.Transform.InverseTransformPoint(w.Transform.Position).X < 0f ? -1 : 1;
        }
        ApplyAntiRoll(p);
        ShareBogieLoads(p);

        bool local = !vehicle.IsMultiplayerRemote;
        Array.Clear(drive, 0, n);
        if (transmission.Output is not null) Accumulate(wheels, transmission.Output, 1f, drive, 0);
        transmission.RollingOutputAngularVelocity = RollingOutput(wheels);
        transmission.Step(dt, input.Throttle, input.Brakes, vehicle.SignedSpeed, input.SwapInputInReverse, chooses: local);
        float throttle = transmission.IsShifting ? 0f : input.EffectiveThrottle;
        if (transmission.Gear > 0) throttle = MathF.Min(throttle, p.GovernorLimit(vehicle.SignedSpeed));
        throttle = MathF.Min(throttle, p.TractionLimit(DriveSlip(wheels), dt));
        float combustion = engine.IsSleeping ? 0f : engine.BeginStep(throttle, dt, mayStart: local);
        float power = engine.PowerFactor();
        // Standing on the brake without throttle, an automated clutch stays open: closing it on a revving engine
        // would drive the wheels through a light truck's brakes.
        bool standingOnBrake = p.Clutch.IsAutomatic && throttle <= 0.05f && vehicle.Brakes.BrakeValue > 0.1f && MathF.Abs(vehicle.SignedSpeed) < StandingSpeed;
        bool geared = transmission.Gear != 0 && !transmission.IsShifting && transmission.Output is not null && !standingOnBrake;
        float capacity = engine.IsSleeping ? 0f : p.Clutch.Capacity(engine, input.Clutch, geared);
        float ratio = transmission.TotalGearRatio;

        PrepareCouplings(p, wheels);
        for (int i = 0; i < n; i++)
        {
            if (!active[i])
                foreach (var c in couplings) c.A[i] = c.B[i] = 0f;
        }
        for (int i = 0; i < n; i++)
        {
            var wc = wheels[i];
            var w = wc.Wheel;
            inertia[i] = wheelInertia[i] = MathF.Max(0.1f, w.Inertia);
            omega[i] = w.AngularVelocity;
            forceImpulse[i] = driveImpulse[i] = 0f;
            if (!active[i])
            {
                drive[i] = 0f;
                continue;
            }
            float brakeTorque = vehicle.Brakes.TorqueFor(wc);
            w.BrakeTorque = brakeTorque;
            brakeCapacity[i] = brakeTorque + w.RollingResistanceTorque;
            spinFloor[i] = vehicle.Brakes.SpinFloor(w);
            hold[i] = w.ShouldHold(brakeTorque);
        }

        float h = dt / Math.Max(1, p.Substeps);
        float engineInertia = MathF.Max(0.05f, engine.Inertia);
        float clutchImpulse = 0f;
        for (int s = 0; s < Math.Max(1, p.Substeps); s++)
        {
            if (!engine.IsSleeping)
            {
                float torque = engine.Torque(combustion, power);
                engine.OutputAngularVelocity = MathF.Max(0f, engine.OutputAngularVelocity + h * torque / engineInertia);
            }
            PredictTyres(wheels, h);
            Array.Clear(brakeAccumulated, 0, n);
            foreach (var c in couplings) c.Accumulated = 0f;
            for (int iteration = 0; iteration < CouplingIterations; iteration++)
            {
                ApplyBrakes(n, h);
                if (capacity > 0f) clutchImpulse += ApplyClutch(engine, engineInertia, ratio, capacity * h, h, n);
                foreach (var c in couplings) ApplyDifferential(c, clutchImpulse >= 0f, h, n);
            }
            IntegrateTyres(wheels, h);
        }

        float output = 0f;
        for (int i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            wheels[i].Wheel.AngularVelocity = omega[i];
            output += drive[i] * omega[i];
        }
        p.Clutch.Torque = clutchImpulse / dt;
        transmission.OutputAngularVelocity = output;
        engine.EndStep(combustion, power);

        for (int i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            var w = wheels[i].Wheel;
            w.MotorTorque = driveImpulse[i] / dt;
            w.FinishStep(body, forceImpulse[i] / dt, dt, hold[i], brakeCapacity[i]);
            w.AddedBrakeTorque = 0f;
        }
    }

    /// <summary>The worst slip of a grounded driven wheel in the last step, either way.</summary>
    private float DriveSlip(List<WheelComponent> wheels)
    {
        float worst = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i].Wheel;
            if (active[i] && drive[i] != 0f && w.IsGrounded) worst = MathF.Max(worst, MathF.Abs(w.LongitudinalSlip));
        }
        return worst;
    }

    /// <summary>The output shaft's speed were the driven wheels rolling on the ground without slip, rad/s.</summary>
    private float RollingOutput(List<WheelComponent> wheels)
    {
        float output = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i].Wheel;
            if (active[i] && drive[i] != 0f && w.IsGrounded) output += drive[i] * w.ForwardSpeed / w.Radius;
        }
        return output;
    }

    /// <summary>
    /// Each wheel's spin after the sub-step under its tyre alone, and its inertia for the couplings: its own plus
    /// what the tyre's grip adds over the sub-step (a held or airborne wheel has only its own).
    /// </summary>
    private void PredictTyres(List<WheelComponent> wheels, float h)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            if (!active[i]) continue;
            spinStart[i] = hold[i] ? 0f : omega[i];
            inertia[i] = wheelInertia[i];
            coupledImpulse[i] = 0f;
            if (hold[i])
            {
                omega[i] = 0f;
                continue;
            }
            var w = wheels[i].Wheel;
            omega[i] = w.SolveSpin(omega[i], wheelInertia[i], h, out _, out float slope);
            inertia[i] += h * w.Radius * MathF.Max(0f, slope);
        }
    }

    /// <summary>The sub-step's spin of each wheel, solved against its tyre with the couplings' impulses added.</summary>
    private void IntegrateTyres(List<WheelComponent> wheels, float h)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            if (!active[i]) continue;
            if (hold[i])
            {
                omega[i] = 0f;
                continue;
            }
            omega[i] = wheels[i].Wheel.SolveSpin(spinStart[i] + coupledImpulse[i] / wheelInertia[i], wheelInertia[i], h, out float force, out _);
            forceImpulse[i] += force * h;
        }
    }


    private void ApplyBrakes(int n, float h)
    {
        for (int i = 0; i < n; i++)
        {
            if (!active[i] || brakeCapacity[i] <= 0f) continue;
            float limit = brakeCapacity[i] * h;
            float before = brakeAccumulated[i];
            // The brake only ever slows the spin, and (anti-lock) no further than its floor.
            float floor = spinFloor[i];
            float wanted = MathF.Abs(omega[i]) > MathF.Abs(floor) && MathF.Sign(omega[i]) == MathF.Sign(floor) ? floor : 0f;
            if (floor != 0f && MathF.Abs(omega[i]) <= MathF.Abs(floor) && MathF.Sign(omega[i]) == MathF.Sign(floor)) wanted = omega[i];
            brakeAccumulated[i] = Math.Clamp(before + (wanted - omega[i]) * inertia[i], -limit, limit);
            Push(i, brakeAccumulated[i] - before);
        }
    }

    /// <summary>
    /// Couples engine and transmission; returns the impulse passed to the wheels. A wheel its brake holds still
    /// is ground to the clutch: its share goes into the brake while the brake can take it; beyond that the wheel
    /// turns with what the brake cannot take.
    /// </summary>
    private float ApplyClutch(VehicleEngine engine, float engineInertia, float ratio, float limit, float h, int n)
    {
        float input = 0f, mass = 1f / engineInertia;
        bool anyHeld = false;
        for (int i = 0; i < n; i++)
        {
            if (drive[i] == 0f) continue;
            if (hold[i])
            {
                anyHeld = true;
                continue;
            }
            input += ratio * drive[i] * omega[i];
            mass += ratio * ratio * drive[i] * drive[i] / inertia[i];
        }
        if (!anyHeld && mass <= 1f / engineInertia) return 0f;
        float impulse = Math.Clamp((engine.OutputAngularVelocity - input) / mass, -limit, limit);
        if (!engine.IsSleeping) engine.OutputAngularVelocity = MathF.Max(0f, engine.OutputAngularVelocity - impulse / engineInertia);
        for (int i = 0; i < n; i++)
        {
            if (drive[i] == 0f) continue;
            float share = impulse * ratio * drive[i];
            driveImpulse[i] += share;
            if (hold[i])
            {
                float braked = Math.Clamp(share, -brakeCapacity[i] * h, brakeCapacity[i] * h);
                if (braked == share) continue;
                share -= braked;
                hold[i] = false;
            }
            Push(i, share);
        }
        return impulse;
    }

    private void ApplyDifferential(DiffCoupling c, bool powered, float h, int n)
    {
        float stiffness = Math.Clamp(powered ? c.Differential.PowerStiffness : c.Differential.CoastStiffness, 0f, 1f);
        if (stiffness <= 0f) return;
        float relative = 0f, mass = 0f;
        for (int i = 0; i < n; i++)
        {
            float a = c.A[i], b = c.B[i];
            if (a == 0f && b == 0f) continue;
            relative += (a - b) * omega[i];
            mass += (a * a + b * b) / wheelInertia[i];
        }
        if (mass <= 0f) return;
        float limit = c.Differential.SlipTorque * h;
        float before = c.Accumulated;
        c.Accumulated = Math.Clamp(before + stiffness * relative / mass, -limit, limit);
        float impulse = c.Accumulated - before;
        for (int i = 0; i < n; i++)
        {
            float a = c.A[i], b = c.B[i];
            if (a == 0f && b == 0f) continue;
            // A differential evens out the wheels' own spins; the tyres then share out what it passed.
            omega[i] += impulse * (b - a) / wheelInertia[i];
            coupledImpulse[i] += impulse * (b - a);
        }
    }

    /// <summary>A coupling's impulse on a wheel: it turns the wheel as heavy as its tyre makes it.</summary>
    private void Push(int i, float impulse)
    {
        omega[i] += impulse / inertia[i];
        coupledImpulse[i] += impulse;
    }

    private void ApplyAntiRoll(Powertrain p)
    {
        var wheels = p.Wheels;
        for (int g = 0; g < p.WheelGroups.Count; g++)
        {
            float k = p.WheelGroups[g].AntiRollBarStiffness;
            if (k <= 0f) continue;
            float left = 0, right = 0;
            int leftCount = 0, rightCount = 0;
            for (int i = 0; i < wheels.Count; i++)
            {
                if (!active[i] || wheels[i].WheelGroupIndex != g) continue;
                if (side[i] < 0) { left += wheels[i].Wheel.Compression; leftCount++; }
                else { right += wheels[i].Wheel.Compression; rightCount++; }
            }
            if (leftCount == 0 || rightCount == 0) continue;
            float force = k * (left / leftCount - right / rightCount);
            for (int i = 0; i < wheels.Count; i++)
            {
                if (!active[i] || wheels[i].WheelGroupIndex != g) continue;
                wheels[i].Wheel.AddLoad(side[i] < 0 ? force / leftCount : -force / rightCount);
            }
        }
    }

    /// <summary>Each side of a bogie: its grounded wheels carry the mean of their loads, the sum unchanged.</summary>
    private void ShareBogieLoads(Powertrain p)
    {
        var wheels = p.Wheels;
        var groups = p.WheelGroups;
        for (int g = 0; g < groups.Count; g++)
        {
            string? bogie = groups[g].Bogie;
            if (bogie is null || FirstOfBogie(groups, bogie) != g) continue;
            for (int s = -1; s <= 1; s += 2)
            {
                float total = 0f;
                int count = 0;
                for (int i = 0; i < wheels.Count; i++)
                {
                    if (!InBogie(wheels[i], i, bogie, s, groups)) continue;
                    total += wheels[i].Wheel.Load;
                    count++;
                }
                if (count < 2) continue;
                for (int i = 0; i < wheels.Count; i++)
                {
                    if (InBogie(wheels[i], i, bogie, s, groups)) wheels[i].Wheel.AddLoad(total / count - wheels[i].Wheel.Load);
                }
            }
        }
    }

    private static int FirstOfBogie(List<WheelGroup> groups, string bogie)
    {
        for (int g = 0; g < groups.Count; g++)
            if (string.Equals(groups[g].Bogie, bogie, StringComparison.Ordinal)) return g;
        return -1;
    }

    private bool InBogie(WheelComponent wheel, int i, string bogie, int sideSign, List<WheelGroup> groups) =>
        active[i] && side[i] == sideSign && wheel.Wheel.IsGrounded && wheel.WheelGroupIndex >= 0 && wheel.WheelGroupIndex < groups.Count
        && string.Equals(groups[wheel.WheelGroupIndex].Bogie, bogie, StringComparison.Ordinal);

    private void PrepareCouplings(Powertrain p, List<WheelComponent> wheels)
    {
        int count = 0;
        foreach (var d in p.Differentials)
        {
            if (d.SlipTorque <= 0f || d.Output is null || d.Output2 is null) continue;
            if (couplings.Count <= count) couplings.Add(new DiffCoupling());
            var c = couplings[count++];
            c.Differential = d;
            c.Resize(wheels.Count);
            Accumulate(wheels, d.Output, 1f, c.A, 0);
            Accumulate(wheels, d.Output2, 1f, c.B, 0);
        }
        couplings.RemoveRange(count, couplings.Count - count);
    }

    /// <summary>How fast a component's input turns per unit of each wheel's spin: the bias shares along the way.</summary>
    private static void Accumulate(List<WheelComponent> wheels, PowertrainComponent component, float weight, float[] into, int depth)
    {
        if (depth > MaximumDepth) return;
        switch (component)
        {
            case WheelComponent w:
                int index = wheels.IndexOf(w);
                if (index >= 0) into[index] += weight;
                break;
            case Differential d:
                float b = Math.Clamp(d.BiasAB, 0f, 1f);
                if (d.Output is not null) Accumulate(wheels, d.Output, weight * (1f - b), into, depth + 1);
                if (d.Output2 is not null) Accumulate(wheels, d.Output2, weight * b, into, depth + 1);
                break;
        }
    }

    private void Ensure(int n)
    {
        if (drive.Length == n) return;
        drive = new float[n];
        inertia = new float[n];
        omega = new float[n];
        wheelInertia = new float[n];
        spinStart = new float[n];
        coupledImpulse = new float[n];
        brakeCapacity = new float[n];
        brakeAccumulated = new float[n];
        spinFloor = new float[n];
        forceImpulse = new float[n];
        driveImpulse = new float[n];
        active = new bool[n];
        hold = new bool[n];
        side = new int[n];
    }
}
