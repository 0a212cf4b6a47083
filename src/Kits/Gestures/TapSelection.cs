using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;

namespace Kits.Gestures;

/// <summary>Turns taps into selections of <see cref="TapSelectable"/> objects; one listener for all of them.</summary>
internal static class TapSelection
{
    private static bool listening;

    public static TapSelectable? Current { get; private set; }

    public static void Listen()
    {
        if (listening) return;
        Gestures.OnFingerTap += OnTap;
        listening = true;
    }

    public static void Forget() => Current = null;

    /// <summary>Back to a fresh run's state: no listener, nothing selected.</summary>
    internal static void Reset()
    {
        if (listening) Gestures.OnFingerTap -= OnTap;
        listening = false;
        Current = null;
    }

    /// <summary>The selectable a tap at <paramref name="finger"/>'s position points at, or null.</summary>
    public static TapSelectable? Pick(Finger finger)
    {
        if (finger.StartedOverGui) return null;
        var camera = Camera.Main;
        if (camera is null || !camera.IsActiveAndEnabled) return null;
        var (origin, direction) = camera.ScreenPointToRay(finger.ScreenPosition, EngineWorld.Current?.UI.ScreenSize ?? Vector2.Zero);
        var world = Physics.GetWorld(camera.GameObject.Scene);
        if (!world.Raycast(origin, direction, out var hit, camera.FarClip, Physics.AllLayers, QueryTriggerInteraction.Collide)) return null;
        var selectable = hit.Collider.GetComponentInParent<TapSelectable>();
        return selectable is { IsActiveAndEnabled: true } ? selectable : null;
    }

    private static void OnTap(Finger finger)
    {
        var picked = Pick(finger);
        if (picked is null) return;
        var before = Current;
        Current = picked;
        if (before is not null && !ReferenceEquals(before, picked) && !before.Destroyed) before.OnDeselected(finger);
        picked.OnSelected(finger);
    }
}
