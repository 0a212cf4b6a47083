namespace Engine.Rendering;

/// <summary>
/// Decides whether the 3D view is drawn anew this frame or shown again from its last picture: every frame while
/// <see cref="RenderRegistry.StillViewRate"/> is 0, else at that rate on a schedule fixed to the clock (frames that
/// come a little late do not slow it down), and at once whenever the last picture is gone or shows another camera.
/// </summary>
public sealed class StillViewPacer
{
    /// <summary>Frame times come in steps that do not add up exactly; a draw this close to its time is on time.</summary>
    private const double Slack = 1e-6;

    private double due = double.NegativeInfinity;

    /// <param name="now">seconds on any clock that only goes forward.</param>
    /// <param name="rate">the registry's still-view rate: draws a second, 0 or less for every frame.</param>
    /// <param name="pictureLost">the last picture is gone (resized) or was of another camera.</param>
    public bool ShouldDraw(double now, float rate, bool pictureLost)
    {
        if (rate <= 0f || !float.IsFinite(rate))
        {
            due = double.NegativeInfinity;
            return true;
        }
        double interval = 1.0 / rate;
        if (pictureLost || now + Slack < due - interval)
        {
            due = now + interval;
            return true;
        }
        if (now + Slack < due) return false;
        // A draw more than a whole interval late starts the schedule afresh.
        due = now - due > interval ? now + interval : due + interval;
        return true;
    }
}
