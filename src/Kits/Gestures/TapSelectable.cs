using Engine.Objects;

namespace Kits.Gestures;

/// <summary>
/// A scene object the player selects by tapping its collider (or clicking it with the mouse, finger 0 on desktop):
/// a tap that did not start over the interface casts a ray from the screen camera through the finger, triggers
/// included, in the physics world of the camera's scene, and the nearest collider's selectable (on its object or
/// above it) is selected. At most one selectable is selected at a time: selecting another deselects the one before;
/// a tap on nothing selectable changes nothing. Disabled selectables are never selected.
/// </summary>
public abstract class TapSelectable : Component
{
    /// <summary>The selectable chosen by the last tap that found one, or null.</summary>
    public static TapSelectable? Current => TapSelection.Current;

    /// <summary>This one is the selected one.</summary>
    public bool IsSelected => ReferenceEquals(TapSelection.Current, this);

    /// <summary>Starts listening to taps; a derived start hook calls this base first.</summary>
    protected override void Start() => TapSelection.Listen();

    /// <summary>Called when a tap selects this object, with the finger that made it.</summary>
    public virtual void OnSelected(Finger select) { }

    /// <summary>Called when another selectable was selected after this one, with that tap's finger.</summary>
    public virtual void OnDeselected(Finger select) { }

    protected override void OnDestroy()
    {
        if (IsSelected) TapSelection.Forget();
    }
}
