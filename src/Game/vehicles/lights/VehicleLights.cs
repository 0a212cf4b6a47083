using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Game.Garage;
using Game.Menus;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Lights;
using Kits.VehiclePhysics.Modules;
using static Game.Vehicles.Lights.VehicleLightComponent;

namespace Game.Vehicles.Lights;

/// <summary>
/// Shows a truck's or trailer's light state: every frame each light part among the vehicle's children is lit or
/// dark by its type from the vehicle-physics light manager, and the rear-light material's channels follow the
/// lights. Parts show only while the vehicle is powered (a trailer, another player's copy, or a running engine),
/// except the blinkers, which flash as hazard lights without power. Real light sources are allowed only for the
/// headlights and only at quality levels above 1; below that, decals stand in. Build the parts before adding this
/// component: it collects them when created.
/// </summary>
public sealed class VehicleLights : Component
{
    public const string SequenceProperty = "_SequenceValue";

    /// <summary>Quality levels above this one may use real light sources.</summary>
    private const int HighGraphicsAbove = 1;

    public VehicleController? vc;
    public List<VehicleLightComponent> lightComponents = new();
    public LightsManager? vehicleLightsManager;
    public MaterialInstancer? materialInstancer;
    public Material? rearLightMaterial;
    public Material? rearLightMaterialInstanced;
    public MaterialProperties materialProperties = new();
    public float currentSequence;

    /// <summary>Sequence steps per second.</summary>
    public float sequenceBlinkSpeed = 3f;

    public int sequenceQuantity = 10;
    public int sequencePropertyId;

    /// <summary>1 once a flash has switched the low beam on.</summary>
    public int headLightState;

    public bool flashingLight;
    public bool isTrailer;

    /// <summary>The instancer had no copy of the rear material: asked once, so its error is logged once, not every frame.</summary>
    private bool rearLightInstanceMissing;

    protected override void Awake()
    {
        vc = GetComponentInParent<VehicleController>();
        InitializeLights();
        isTrailer = vc.IsAlive() && vc.GetComponent<TrailerModuleWrapper>() is not null;
    }

    protected override void OnEnable() => SettingsManager.OnSettingsChanged += OnChangeSettings;

    protected override void Start()
    {
        materialProperties = new MaterialProperties();
        materialProperties.Initialize();
        sequencePropertyId = Material.PropertyToID(SequenceProperty);
        vehicleLightsManager = vc.IsAlive() ? vc.Lights : null;
    }

    protected override void Update()
    {
        if (vehicleLightsManager is not { } lights || !vc.IsAlive()) return;
        bool engineRunning = vc.Powertrain.Engine.IsRunning;
        bool powered = isTrailer || vc.IsMultiplayerRemote || engineRunning;
        bool low = lights.LowBeamLights.On;
        bool high = lights.HighBeamLights.On;
        bool left = lights.LeftBlinkers.On;
        bool right = lights.RightBlinkers.On;
        foreach (var part in lightComponents)
        {
            if (!part.IsAlive()) continue;
            var (lit, realLight) = part.type switch
            {
                VehicleLightType.LowBeam => (powered && (low || high), low && !high),
                VehicleLightType.HighBeam => (powered && high, high),
                VehicleLightType.LeftBlinker => (left && (right || powered), false),
                VehicleLightType.RightBlinker => (right && (left || powered), false),
                VehicleLightType.Brake => (powered && lights.BrakeLights.On, false),
                VehicleLightType.Tail => (powered && (low || high), false),
                VehicleLightType.Reverse => (powered && lights.ReverseLights.On, false),
                VehicleLightType.DRL => (powered && engineRunning, false),
                _ => (powered && lights.ExtraLights.On, false),
            };
            part.SetCanEnableLightComponent(realLight);
            part.SetLightEnabled(lit);
        }
        if (materialInstancer.IsAlive()) UpdateRearMaterial(lights);
    }

    protected override void OnDisable() => SettingsManager.OnSettingsChanged -= OnChangeSettings;

    /// <summary>Collects the active light parts below the vehicle, sets their renderers and switches them all off.</summary>
    public void InitializeLights()
    {
        var root = vc.IsAlive() ? vc.GameObject : GameObject;
        lightComponents = root.GetComponentsInChildren<VehicleLightComponent>().ToList();
        foreach (var part in lightComponents)
        {
            part.Initialize();
            if (SettingsManager.CurrentSettings is { } settings)
            {
                part.highGraphics = settings.qualityLevel > HighGraphicsAbove;
                part.UpdateRenderers();
            }
        }
        foreach (var part in lightComponents) part.SetLightEnabled(false);
    }

    public void OnChangeSettings(GameSettings? settings)
    {
        if (settings is null || SettingsManager.CurrentSettings is not { } current) return;
        foreach (var part in lightComponents)
        {
            if (!part.IsAlive()) continue;
            part.highGraphics = current.qualityLevel > HighGraphicsAbove;
            part.UpdateRenderers();
        }
    }

    /// <summary>Called once when the networked vehicle starts on a client: true on every client but the owner's.</summary>
    public void UpdateRemoteState(bool remote)
    {
        foreach (var part in lightComponents)
            if (part.IsAlive()) part.SetRemoteState(remote);
    }

    /// <summary>
    /// Every frame with the flash control held or not: held, the low and high beams are on; released after a
    /// flash, the high beam goes off and the low beam stays on.
    /// </summary>
    public void FlashLight(bool value)
    {
        if (vehicleLightsManager is not { } lights) return;
        if (value)
        {
            if (headLightState != 1)
            {
                headLightState = 1;
                lights.LowBeamLights.TurnOn();
            }
            if (!lights.HighBeamLights.On) lights.HighBeamLights.TurnOn();
            flashingLight = true;
        }
        else if (flashingLight)
        {
            flashingLight = false;
            lights.HighBeamLights.TurnOff();
            lights.LowBeamLights.TurnOn();
        }
    }

    /// <summary>
    /// Writes the lights into this vehicle's copy of the rear-light material (fetched on first use; the shader
    /// receives the sequence of the previous frame), then moves the sequential-blinker position on.
    /// </summary>
    private void UpdateRearMaterial(LightsManager lights)
    {
        if (rearLightMaterialInstanced is { } rear)
        {
            rear.SetFloat(materialProperties.RedID, lights.BrakeLights.On ? 1f : 0f);
            rear.SetFloat(materialProperties.GreenID, lights.LowBeamLights.On || lights.HighBeamLights.On ? 1f : 0f);
            rear.SetFloat(materialProperties.BlueID, lights.ReverseLights.On ? 1f : 0f);
            rear.SetFloat(materialProperties.LeftBlinkID, lights.LeftBlinkers.On ? 1f : 0f);
            rear.SetFloat(materialProperties.RightBlinkID, lights.RightBlinkers.On ? 1f : 0f);
            rear.SetInt(sequencePropertyId, (int)MathF.Floor(currentSequence));
        }
        else if (!rearLightInstanceMissing && rearLightMaterial is { } shared)
        {
            rearLightMaterialInstanced = materialInstancer!.GetInstantiatedMaterial(shared);
            rearLightInstanceMissing = rearLightMaterialInstanced is null;
        }
        if (lights.LeftBlinkers.On || lights.RightBlinkers.On)
            currentSequence = MathF.Min(sequenceQuantity, currentSequence + sequenceBlinkSpeed * Time.DeltaTime);
        else
            currentSequence = 0f;
    }
}
