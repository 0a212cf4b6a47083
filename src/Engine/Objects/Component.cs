using System.Collections;
using Engine.Loop;
using Engine.Physics;
using Engine.Routines;

namespace Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the callbacks you need; the engine calls them in
/// hierarchy order: <see cref="Awake"/> and <see cref="OnEnable"/> when the object first becomes active,
/// <see cref="Start"/> before the first frame call, then <see cref="Update"/>, <see cref="LateUpdate"/> and
/// <see cref="FixedUpdate"/> while enabled, and <see cref="OnDisable"/> / <see cref="OnDestroy"/> at the end.
/// After each physics step the trigger and collision callbacks reach the enabled components of both colliders'
/// objects (and of their rigid bodies' objects): enter on the first step of a contact, stay on each later one,
/// exit on the first step without it.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private GameObject? gameObject;

    internal bool awakened;
    internal bool liveEnabled;
    internal bool started;
    internal bool startQueued;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    /// <summary>A disabled component gets no frame calls; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is not null) gameObject.world.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => liveEnabled;

    internal virtual void Attach(GameObject owner) => gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of <see cref="GetComponentsInChildren{T}(bool)"/>, no new array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of <see cref="GetComponents{T}"/>, no new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a frame-stepped routine owned by this component. Its first step runs now, inside this call; it ends
    /// when it finishes, is stopped, or this component's object is destroyed or deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.world.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) GameObject.world.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (gameObject is not null) gameObject.world.Routines.StopAll(this);
    }
}
