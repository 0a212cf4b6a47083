using System.Numerics;

namespace Game.Freight;

/// <summary>
/// Driven distance in map metres (15 per world metre) summed over recorded truck positions. A step no truck could
/// drive in the time since the last one (a respawn or a teleport) moves the reference without counting, and so does
/// <see cref="Restart"/>, which the driving controller calls whenever it puts the truck somewhere new.
/// </summary>
public sealed class DrivenDistance
{
    public const float MapMetresPerWorldMetre = 15f;

    /// <summary>World metres per second beyond any truck, downhill included (162 km/h).</summary>
    public const float MaxWorldSpeed = 45f;

    /// <summary>World metres a step may have over the speed bound, for recordings a frame apart.</summary>
    public const float StepSlack = 2f;

    private Vector3 last;
    private double lastTime;
    private bool hasLast;

    /// <summary>The distance counted so far, in map metres.</summary>
    public float Total { get; private set; }

    /// <summary>The next position starts a new stretch: nothing is counted up to it.</summary>
    public void Restart() => hasLast = false;

    /// <summary>
    /// Takes the truck's position at <paramref name="time"/> (seconds of game time); when <paramref name="counts"/>,
    /// adds the step from the last position unless it was impossible. A position that is not a number is passed over.
    /// Returns the map metres added.
    /// </summary>
    public float Advance(Vector3 position, double time, bool counts)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return 0f;
        if (!hasLast)
        {
            last = position;
            lastTime = time;
            hasLast = true;
            return 0f;
        }
        float step = Vector3.Distance(last, position);
        float elapsed = (float)Math.Max(0.0, time - lastTime);
        last = position;
        lastTime = time;
        if (!counts || step > MaxWorldSpeed * elapsed + StepSlack) return 0f;
        float added = step * MapMetresPerWorldMetre;
        Total += added;
        return added;
    }

    public void Clear()
    {
        Total = 0f;
        hasLast = false;
    }
}
