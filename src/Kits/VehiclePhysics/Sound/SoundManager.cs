using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Maths;
using Engine.Objects;

namespace Kits.VehiclePhysics.Sound;

/// <summary>
/// The sounds of a vehicle: the running engine and its starter, heard from a container object at
/// <see cref="EnginePosition"/>. At initialization it makes one audio source per sound (none on a dedicated
/// server or in a batch run, which play no sound); every frame it steps them from the vehicle's engine. <see cref="MasterVolume"/> scales them all and
/// <see cref="SpatialBlend"/> says how much they fade with distance from the listener. A disabled vehicle (a paused
/// or parked one) falls silent; its sounds pick up again when it is enabled.
/// </summary>
public sealed class SoundManager : VehicleComponent
{
    public const string EngineAudioObjectName = "engine-sound";

    private float masterVolume = 1f;
    private float spatialBlend = 0.9f;
    private float dopplerLevel = 1f;

    /// <summary>Factor on every sound of the vehicle, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>0 heard the same everywhere, 1 fully 3D; applied to every source each frame.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Doppler level of every source of the vehicle (its engine and effects), 0..5.</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 5f) : 1f;
    }

    /// <summary>Where the engine sits on the vehicle, in its local space.</summary>
    public Vector3 EnginePosition { get; set; }

    /// <summary>The group the engine's sounds send to.</summary>
    public AudioMixerGroup? EngineMixerGroup { get; set; }

    /// <summary>The group for the vehicle's other sounds (air, brakes...).</summary>
    public AudioMixerGroup? OtherMixerGroup { get; set; }

    public EngineRunningComponent EngineRunningComponent { get; } = new();

    public EngineStartStopComponent EngineStartStopComponent { get; } = new();

    /// <summary>The object the engine's sources sit on; null before initialization, on a dedicated server and in a batch run.</summary>
    public GameObject? EngineAudioObject { get; private set; }

    public IEnumerable<SoundComponent> Components => [EngineRunningComponent, EngineStartStopComponent];

    public override void Initialize(VehicleController vehicleController)
    {
        base.Initialize(vehicleController);
        if (Application.IsDedicatedServer || Application.IsBatchMode) return;
        var container = new GameObject(EngineAudioObjectName);
        container.Transform.SetParent(vehicleController.Transform, false);
        container.Transform.LocalPosition = EnginePosition;
        EngineAudioObject = container;
        foreach (var component in Components) component.Initialize(this, container);
        vehicleController.VehicleDisabled += Silence;
    }

    public override void Update()
    {
        // Each part by name: the list of parts is a new collection on every read, too dear once a frame.
        var vehicle = Vehicle;
        if (EngineRunningComponent.Enabled) EngineRunningComponent.Step(vehicle);
        if (EngineStartStopComponent.Enabled) EngineStartStopComponent.Step(vehicle);
    }

    private void Silence()
    {
        foreach (var component in Components) component.Source?.Stop();
    }
}
