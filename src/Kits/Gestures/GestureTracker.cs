/*
 * Turns the raw touch list into Finger objects that live across frames. Gestures creates the
 * tracker and reads its active list, and the tracker reports back through RaiseTap and
 * RaiseExpired. A finger moves from active to lifted one step after its release, then either
 * returns to active on a new press or expires. All of this runs from Step on each EarlyUpdate, and
 * the order inside it matters.
 */
using Engine.Input;
using Engine.Loop;

namespace Kits.Gestures;

/// <summary>
/// Follows the engine's touches of one world each frame, before the interface takes its events: presses, moves
/// and lifts, taps and their counts, and the expiry of lifted fingers.
/// </summary>
internal sealed class GestureTracker
{
    private readonly List<Finger> active = new();
    private readonly List<Finger> lifted = new();
    /// <summary>
    /// Shared by the two methods that remove fingers, since a list cannot change while foreach
    /// walks it; each clears it first.
    /// </summary>
    private readonly List<Finger> scratch = new();
    private readonly List<Finger> pressedThisStep = new();
    private readonly List<Finger> liftedThisStep = new();

    public GestureTracker(EngineWorld world)
    {
        World = world;
        world.EarlyUpdate += Step;
    }

    public EngineWorld World { get; }

    public IReadOnlyList<Finger> Active => active;

    private void Step()
    {
        float now = (float)World.Time.UnscaledTime;
        float dt = World.Time.UnscaledDeltaTime;
        // Must come first: a finger released last step would otherwise still be found in active,
        // and a new touch with its id would skip Press and keep the old age and start position.
        ForgetLastFramesLifts(now);
        foreach (var finger in active)
        {
            finger.LastSet = finger.Set;
            finger.LastScreenPosition = finger.ScreenPosition;
        }

        pressedThisStep.Clear();
        liftedThisStep.Clear();
        foreach (var touch in World.Input.Touches)
        {
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            var finger = Find(active, touch.FingerId);
            if (finger is null)
            {
                // An ending with no active finger has no press to finish, so it makes neither a
                // finger nor a tap.
                if (ended) continue;
                finger = Press(touch, now);
                pressedThisStep.Add(finger);
            }
            finger.ScreenPosition = touch.Position;
            finger.Set = !ended;
            // A click shorter than a frame comes as both ends at once: it is a tap all the same.
            if (ended && pressedThisStep.Contains(finger)) liftedThisStep.Add(finger);
        }
        foreach (var finger in active)
        {
            // A finger whose touch vanished without an Ended or Canceled phase is released here;
            // otherwise it would stay active.
            if (finger.Set && !HasTouch(finger.Index)) finger.Set = false;
            if (finger.Set && !finger.Down) finger.Age += dt;
        }
        foreach (var finger in active.ToArray())
            if (finger.Up) Lift(finger, now);
        foreach (var finger in liftedThisStep) Lift(finger, now);

        ExpireOldLifts(now);
    }

    private Finger Press(Touch touch, float now)
    {
        // Reusing the lifted finger keeps its TapCount and LastTapTime, which lets a second tap
        // count as 2.
        var finger = Find(lifted, touch.FingerId);
        if (finger is not null) lifted.Remove(finger);
        else finger = new Finger(touch.FingerId, World);
        finger.LastSet = false;
        finger.Set = true;
        finger.Age = 0f;
        finger.StartScreenPosition = touch.Position;
        finger.LastScreenPosition = touch.Position;
        finger.StartedOverGui = World.UI.Raycast(touch.Position) is not null;
        active.Add(finger);
        return finger;
    }

    private void Lift(Finger finger, float now)
    {
        finger.LiftTime = now;
        bool quick = finger.Age <= Gestures.TapThreshold;
        bool still = (finger.ScreenPosition - finger.StartScreenPosition).Length() <= Gestures.TapMovementLimit;
        if (!quick || !still) return;
        // LastTapTime is the time of a lift, so the gap also contains this press; adding Age
        // allows for it. With Age 0.1 the limit is 0.35 s: a lift 0.3 s after the last tap adds
        // one, a lift after 0.4 s restarts at 1.
        finger.TapCount = now - finger.LastTapTime <= Gestures.TapThreshold + finger.Age ? finger.TapCount + 1 : 1;
        finger.LastTapTime = now;
        Gestures.RaiseTap(finger);
    }

    /// <summary>A finger lifted last frame leaves the active list and waits for a next tap.</summary>
    private void ForgetLastFramesLifts(float now)
    {
        scratch.Clear();
        foreach (var finger in active)
            if (!finger.Set) scratch.Add(finger);
        foreach (var finger in scratch)
        {
            active.Remove(finger);
            lifted.Add(finger);
        }
    }

    private void ExpireOldLifts(float now)
    {
        scratch.Clear();
        foreach (var finger in lifted)
            if (now - finger.LiftTime > Gestures.TapThreshold) scratch.Add(finger);
        foreach (var finger in scratch)
        {
            lifted.Remove(finger);
            finger.Expired = true;
            Gestures.RaiseExpired(finger);
        }
    }

    private bool HasTouch(int id)
    {
        foreach (var touch in World.Input.Touches)
            if (touch.FingerId == id && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    private static Finger? Find(List<Finger> fingers, int id)
    {
        foreach (var f in fingers)
            if (f.Index == id) return f;
        return null;
    }
}
