using System.Collections;
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Game.Freight;
using Game.Menus;
using Kits.CameraRig;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Input;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Cameras;

/// <summary>
/// The third-person camera round the driven truck, on the orbit rig of its object. It keeps one zoom distance for
/// the truck alone and one for the truck with a coupled trailer; the player zooms within the set in force, and a
/// coupling or uncoupling glides from one set to the other in <see cref="transitionDuration"/> seconds while the
/// followed point moves 7 m back (or back to the truck). Zoom is ignored during a glide.
/// </summary>
public sealed class TruckOrbitCamera : Component, ISettingsListener
{
    /// <summary>The distance set in force.</summary>
    public enum CameraType
    {
        Truck = 0,
        Trailer = 1,
    }

    /// <summary>Far clip plane while there is no settings record, m.</summary>
    public const float DefaultFarClip = 150f;

    /// <summary>How far back the followed point moves with a trailer coupled, m.</summary>
    public const float TrailerFollowZ = -7f;

    private const float TopOrbitFactor = 0.5f;
    private const float BottomOrbitFactor = 0.8f;
    private const float AimVerticalDamping = 0.3f;

    public VehicleController? vc;
    public FreeLookCamera? freeLook;
    public TrailerHitchModuleWrapper? trailerHitchModuleWrapper;

    public float minDistanceTruck = 10f;
    public float maxDistanceTruck = 18f;
    public float defaultDistanceTruck = 12f;
    public float currentDistanceTruck;

    public float minDistanceTrailer = 14f;
    public float maxDistanceTrailer = 24f;
    public float defaultDistanceTrailer = 18f;
    public float currentDistanceTrailer;

    public float fov = 40f;
    public Vector3 offset;
    public Transform? followTarget;
    public float transitionDuration = 1f;

    public float minDistance = 12f;
    public float maxDistance = 20f;
    public float defaultDistance = 16f;
    public float currentDistance = 12f;

    public CameraType cameraType = CameraType.Truck;
    public bool trailerAttached;
    public bool initialized;
    public bool transiting;

    private Routine? transition;

    /// <summary>Keeps the camera out of the map's walls and buildings and out of the truck's own trailer, coupled or not.</summary>
    public CameraCollision collision = new();

    protected override void OnEnable()
    {
        if (!initialized)
        {
            currentDistanceTruck = defaultDistanceTruck;
            currentDistanceTrailer = defaultDistanceTrailer;
            initialized = true;
        }
        StopTransition();
        // Forces a glide to the coupling state of the moment on the next frame.
        if (trailerHitchModuleWrapper is not null) trailerAttached = !trailerHitchModuleWrapper.Module.Attached;
        SettingsListeners.RegisterListener(this);
        OnSettingsUpdated(SettingsManager.CurrentSettings);
    }

    protected override void Start()
    {
        vc = GetComponentInParent<VehicleController>();
        trailerHitchModuleWrapper = vc?.GetComponent<TrailerHitchModuleWrapper>();
        freeLook = GetComponent<FreeLookCamera>();
        if (freeLook is not null)
        {
            freeLook.XAxis.Value = 0f;
            freeLook.YAxis.Value = 0.5f;
            freeLook.LookAt = vc?.Transform;
            if (followTarget is not null) freeLook.Follow = followTarget;
            collision.PivotHeight = offset.Y;
            freeLook.Collision = collision;
        }
        for (int i = 0; i < 3; i++) SetupComposer(i);
        cameraType = CameraType.Truck;
        SetWorkingSet(minDistanceTruck, maxDistanceTruck, defaultDistanceTruck, currentDistanceTruck);
        OnSettingsUpdated(SettingsManager.CurrentSettings);
    }

    protected override void Update()
    {
        WatchCoupling();
        FollowSolids();
        if (!transiting)
        {
            float zoom = InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.CameraZoom());
            if (cameraType == CameraType.Trailer)
                currentDistanceTrailer = Mathf.Clamp(currentDistanceTrailer + zoom, minDistanceTrailer, maxDistanceTrailer);
            else
                currentDistanceTruck = Mathf.Clamp(currentDistanceTruck + zoom, minDistanceTruck, maxDistanceTruck);
            currentDistance = cameraType == CameraType.Trailer ? currentDistanceTrailer : currentDistanceTruck;
            SetOrbitDistance(currentDistance);
        }
        if (freeLook is not null) freeLook.Lens.FieldOfView = fov;
    }

    protected override void OnDisable()
    {
        SettingsListeners.UnregisterListener(this);
        StopTransition();
    }

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (freeLook is null) return;
        freeLook.Lens.FarClipPlane = DefaultFarClip;
        if (settings is not null) freeLook.Lens.FarClipPlane = settings.renderDistance;
    }

    /// <summary>Sets the three orbits' radii from one distance: the top orbit half of it, the bottom four fifths; heights stay.</summary>
    public void SetOrbitDistance(float distance)
    {
        if (freeLook is null) return;
        var orbits = freeLook.Orbits;
        if (orbits.Length > FreeLookCamera.TopRig) orbits[FreeLookCamera.TopRig].Radius = TopOrbitFactor * distance;
        if (orbits.Length > FreeLookCamera.MiddleRig) orbits[FreeLookCamera.MiddleRig].Radius = distance;
        if (orbits.Length > FreeLookCamera.BottomRig) orbits[FreeLookCamera.BottomRig].Radius = BottomOrbitFactor * distance;
    }

    /// <summary>Orbit <paramref name="i"/> follows without lag but swings after the truck's heading, and aims at the truck through <see cref="offset"/>.</summary>
    public void SetupComposer(int i)
    {
        if (freeLook is null) return;
        var rig = freeLook.GetRig(i);
        rig.Body.XDamping = 0f;
        rig.Body.YDamping = 0f;
        rig.Body.ZDamping = 0f;
        rig.Body.YawDamping = 1f;
        rig.Aim.TrackedObjectOffset = offset;
        rig.Aim.HorizontalDamping = 0f;
        rig.Aim.VerticalDamping = AimVerticalDamping;
        rig.Aim.ScreenX = 0.5f;
        rig.Aim.ScreenY = 0.5f;
    }

    public IEnumerator TransitionToTrailerDistance() => Transition(CameraType.Trailer);

    public IEnumerator TransitionToTruckDistance() => Transition(CameraType.Truck);

    /// <summary>The truck and a coupled trailer are looked at from outside; the player's trailer standing uncoupled is looked over.</summary>
    private void FollowSolids()
    {
        collision.Rig.Clear();
        collision.Obstacles.Clear();
        if (vc?.Rigidbody is { } truck) collision.Rig.Add(truck);
        var coupled = trailerHitchModuleWrapper?.Module.AttachedVehicle?.Rigidbody;
        if (coupled is not null) collision.Rig.Add(coupled);
        if (GameplayTruckManager.local?.playerTrailer?.GetComponent<VehicleController>()?.Rigidbody is { } own && own != coupled)
            collision.Obstacles.Add(own);
    }

    private void WatchCoupling()
    {
        if (trailerHitchModuleWrapper is null) return;
        bool attached = trailerHitchModuleWrapper.Module.Attached;
        if (attached == trailerAttached) return;
        trailerAttached = attached;
        StopTransition();
        transition = StartRoutine(attached ? TransitionToTrailerDistance() : TransitionToTruckDistance());
    }

    private IEnumerator Transition(CameraType goal)
    {
        transiting = true;
        float duration = transitionDuration;
        float elapsed = 0f;
        var from = (min: minDistance, max: maxDistance, def: defaultDistance, current: currentDistance);
        var fromPosition = followTarget?.LocalPosition ?? Vector3.Zero;
        var toPosition = goal == CameraType.Trailer ? fromPosition with { Z = TrailerFollowZ } : Vector3.Zero;
        while (elapsed < duration)
        {
            Step(Mathf.Clamp01(elapsed / duration));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The last step lands exactly on the goal, whatever the frame rate.
        Step(1f);
        transiting = false;
        cameraType = goal;

        void Step(float t)
        {
            var (min, max, def, current) = Goal(goal);
            SetWorkingSet(
                Mathf.Lerp(from.min, min, t),
                Mathf.Lerp(from.max, max, t),
                Mathf.Lerp(from.def, def, t),
                Mathf.Lerp(from.current, current, t));
            SetOrbitDistance(currentDistance);
            if (followTarget is not null) followTarget.LocalPosition = Vector3.Lerp(fromPosition, toPosition, t);
        }
    }

    private (float min, float max, float def, float current) Goal(CameraType goal) => goal == CameraType.Trailer
        ? (minDistanceTrailer, maxDistanceTrailer, defaultDistanceTrailer, currentDistanceTrailer)
        : (minDistanceTruck, maxDistanceTruck, defaultDistanceTruck, currentDistanceTruck);

    private void SetWorkingSet(float min, float max, float def, float current)
    {
        minDistance = min;
        maxDistance = max;
        defaultDistance = def;
        currentDistance = current;
    }

    private void StopTransition()
    {
        StopRoutine(transition);
        transition = null;
        transiting = false;
    }
}
