/*
 * Drives a row of warning lamps from the bound vehicle's lights, handbrake and engine. Initialize
 * puts the lamps in their resting colours at once; afterwards Update passes each driven state
 * through Follow, which sets the lamp's target and advances its fade by the frame time. Each
 * Indicator keeps its own target, blend value and hold timer, so lamps fade independently.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Hud;

/// <summary>
/// Warning lamps that fade: a change shows after a 0.2 s hold and blends over a further 0.2 s, so a state that
/// flips back within the hold leaves the lamp as it was. Bound by itself with the driven truck.
/// </summary>
public sealed class VehicleGameplayIndicatorsHUD : InitializeVehicle
{
    /// <summary>One fading lamp; a lamp without image is skipped.</summary>
    public sealed class Indicator
    {
        public const float HoldSeconds = 0.2f;
        public const float FadeSpeed = 5f;

        public Image? sprite;
        public Color offColor = new(0f, 0f, 0f, 1f);
        public Color onColor = new(1f, 1f, 1f, 1f);
        public bool _active;
        public float colorValue;
        public float targetValue;
        public float holdTimer;

        public bool Active => _active;

        /// <summary>
        /// With now the colour jumps to the new state; without it only the target moves, and Step
        /// must be called each frame to bring the colour there.
        /// </summary>
        public void SetState(bool value, bool now)
        {
            _active = value;
            targetValue = value ? 1f : 0f;
            if (!now) return;
            colorValue = targetValue;
            ApplyColor();
        }

        public void Step(float deltaTime)
        {
            // Exact float equality is dependable here because the last fade step assigns the
            // target itself. Being at rest re-arms the hold, so a flip back during the hold ends
            // up here and starts afresh.
            if (colorValue == targetValue)
            {
                holdTimer = HoldSeconds;
                return;
            }
            if (holdTimer > 0f)
            {
                holdTimer -= deltaTime;
                return;
            }
            float step = FadeSpeed * deltaTime;
            // A 0.02 s frame moves the blend by 0.1, so a full fade takes about ten frames. A
            // reversal in mid-fade turns round without a new hold, as the timer is re-armed only
            // at rest.
            colorValue = MathF.Abs(targetValue - colorValue) <= step ? targetValue : colorValue + MathF.Sign(targetValue - colorValue) * step;
            ApplyColor();
        }

        private void ApplyColor()
        {
            if (sprite.IsAlive()) sprite.Color = Color.Lerp(offColor, onColor, Math.Clamp(colorValue, 0f, 1f));
        }
    }

    public Indicator BeamLightOff = new();
    public Indicator lowBeamLight = new();
    public Indicator highBeamLight = new();
    public Indicator leftBlinkerLight = new();
    public Indicator rightBlinkerLight = new();

    /// <summary>Switched off at binding and not driven afterwards.</summary>
    public Indicator engineBrakeLight = new();

    public Indicator handBrakeLight = new();
    public Indicator engineRunningLight = new();

    protected override void Update()
    {
        var vehicle = Vehicle;
        if (!IsInitialized || !vehicle.IsAlive()) return;
        var lights = vehicle.Lights;
        float dt = Time.DeltaTime;
        Follow(BeamLightOff, !lights.LowBeamLights.On && !lights.HighBeamLights.On, dt);
        Follow(lowBeamLight, lights.LowBeamLights.On, dt);
        Follow(highBeamLight, lights.HighBeamLights.On, dt);
        Follow(leftBlinkerLight, lights.LeftBlinkers.On, dt);
        Follow(rightBlinkerLight, lights.RightBlinkers.On, dt);
        Follow(handBrakeLight, vehicle.Brakes.HandbrakeValue > 0f, dt);
        Follow(engineRunningLight, vehicle.Powertrain.Engine.IsRunning, dt);
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        // Runs before the base binding, so the lamps show their resting state even if that binding
        // is refused.
        BeamLightOff.SetState(true, true);
        foreach (var lamp in new[] { lowBeamLight, highBeamLight, leftBlinkerLight, rightBlinkerLight, engineBrakeLight, handBrakeLight, engineRunningLight })
            lamp.SetState(false, true);
        return base.Initialize(vehicle);
    }

    private static void Follow(Indicator lamp, bool on, float dt)
    {
        // Without a live image the lamp's state is not updated either, so its Active keeps the
        // last value.
        if (!lamp.sprite.IsAlive()) return;
        lamp.SetState(on, false);
        lamp.Step(dt);
    }
}
