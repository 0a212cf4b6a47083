namespace Engine.Rendering;

/// <summary>
/// Decides whether the 3D view is drawn anew this frame or shown again from its last picture: every frame while
/// <see cref="RenderRegistry.StillViewRate"/> is 0, else at most that many times a second, and at once whenever
/// the last picture is gone or shows another camera.
/// </summary>
public sealed class StillViewPacer
{
    private double lastDrawn = double.NegativeInfinity;

    /// <param name="now">seconds on any clock that only goes forward.</param>
    /// <param name="rate">the registry's still-view rate: draws a second, 0 or less for every frame.</param>
    /// <param name="pictureLost">the last picture is gone (resized) or was of another camera.</param>
    public bool ShouldDraw(double now, float rate, bool pictureLost)
    {
        bool draw = pictureLost || rate <= 0f || !float.IsFinite(rate) || now - lastDrawn >= 1.0 / rate || now < lastDrawn;
        if (draw) lastDrawn = now;
        return draw;
    }
}
