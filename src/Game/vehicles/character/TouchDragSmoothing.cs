using System.Numerics;
using Kits.Gestures;

namespace Game.Vehicles.Character;

/// <summary>
/// The smoothed camera drag of the touch providers (character and drone): each call moves the last value toward the
/// fingers' screen movement by the damping factor, lets a share of it carry on once the fingers are lifted, and
/// scales it by the sensitivity. The scaled value is what the next call starts from.
/// </summary>
public static class TouchDragSmoothing
{
    /// <summary>The next drag value from the last one (<paramref name="deltaTouch"/>) and this frame's finger movement.</summary>
    public static Vector2 Next(Vector2 deltaTouch, Vector2 screenDelta, bool anyFingerDown, float damping, float inertia,
        float touchSensitivity, float deltaTime)
    {
        float k = Math.Clamp(Gestures.DampenFactor(damping, deltaTime), 0f, 1f);
        var v = deltaTouch + (screenDelta - deltaTouch) * k;
        if (!anyFingerDown && inertia > 0f && damping > 0f) v += (screenDelta - v) * Math.Clamp(inertia, 0f, 1f);
        return v * touchSensitivity;
    }

    /// <summary>The filter's fingers and their screen movement this frame.</summary>
    public static (Vector2 delta, bool anyDown) Read(FingerFilter filter)
    {
        var fingers = filter.UpdateAndGetFingers();
        bool down = false;
        for (int i = 0; i < fingers.Count; i++) down |= fingers[i].Set;
        return (Gestures.GetScreenDelta(fingers), down);
    }
}
