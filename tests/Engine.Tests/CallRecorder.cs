/*
 * Turns engine callbacks into strings such as "label.Update", so a test can compare the order of
 * calls across components that share one list. A test sets the static Next just before it creates
 * a recorder, and the constructor takes it, early enough for Awake to be logged there.
 */
using Engine.Objects;

namespace Engine.Tests;

/// <summary>A component that writes each engine callback it receives into a shared journal.</summary>
public class CallRecorder : Component
{
    /// <summary>Journal and label for the next recorder made, so even its creation callbacks are recorded.</summary>
    public static (List<string> journal, string label)? Next { get; set; }

    public CallRecorder()
    {
        // Clearing Next makes the hand-over good for one recorder; a later one without its own
        // keeps a fresh journal and an empty label.
        if (Next is not { } next) return;
        Journal = next.journal;
        Label = next.label;
        Next = null;
    }

    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<CallRecorder>? OnAwake { get; set; }
    public Action<CallRecorder>? OnUpdate { get; set; }

    private string Who => Label.Length > 0 ? Label : Name;

    protected internal override void Awake()
    {
        // Written before the hook runs, so whatever the hook sets off is logged after this entry.
        // Update keeps the same order.
        Journal.Add($"{Who}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Who}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Who}.Start");
    protected internal override void FixedUpdate() => Journal.Add($"{Who}.FixedUpdate");

    protected internal override void Update()
    {
        Journal.Add($"{Who}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Who}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Who}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");
    protected internal override void OnApplicationQuit() => Journal.Add($"{Who}.OnApplicationQuit");
}
