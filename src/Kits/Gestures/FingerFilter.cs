namespace Kits.Gestures;

/// <summary>
/// Picks the fingers one gesture listens to: all tracked fingers, or only those that did not start over the
/// interface, and optionally only when exactly a given number are down.
/// </summary>
public sealed class FingerFilter
{
    private readonly List<Finger> fingers = new();

    public FingerFilter(bool ignoreStartedOverGui = true) => IgnoreStartedOverGui = ignoreStartedOverGui;

    /// <summary>Leave out fingers whose press began over an interface element.</summary>
    public bool IgnoreStartedOverGui { get; set; }

    /// <summary>When above 0, the filter gives no finger unless exactly this many pass.</summary>
    public int RequiredFingerCount { get; set; }

    /// <summary>
    /// The fingers that pass now, the ones lifted this frame included unless <paramref name="ignoreUpFingers"/>.
    /// The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<Finger> UpdateAndGetFingers(bool ignoreUpFingers = false)
    {
        fingers.Clear();
        foreach (var finger in Gestures.Fingers)
        {
            if (IgnoreStartedOverGui && finger.StartedOverGui) continue;
            if (ignoreUpFingers && !finger.Set) continue;
            fingers.Add(finger);
        }
        if (RequiredFingerCount > 0 && fingers.Count != RequiredFingerCount) fingers.Clear();
        return fingers;
    }
}
