using Engine.Objects;
using Engine.Rendering;

namespace Game.Freight;

/// <summary>
/// Turns the mesh renderers under it on only at night (street lamps, lit windows) or only by day, following the
/// bound sky; they stay off until a sky is bound.
/// </summary>
public sealed class TimeOfDayRenderers : Component
{
    public MeshRenderer[] meshRenderers = [];
    public bool rendering;
    public RenderAt renderAt = RenderAt.Night;
    public TimeOfDay? timeOfDay;

    protected override void Awake() => meshRenderers = GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToArray();

    protected override void Start()
    {
        SetRendering(false);
        timeOfDay = TimeOfDay.Instance;
    }

    protected override void Update()
    {
        if (!timeOfDay.IsAlive())
        {
            timeOfDay = TimeOfDay.Instance;
            return;
        }
        if (timeOfDay.sky is not { } sky) return;
        bool wanted = renderAt == RenderAt.Day ? sky.IsDay : sky.IsNight;
        if (wanted != rendering) SetRendering(wanted);
    }

    private void SetRendering(bool value)
    {
        rendering = value;
        foreach (var r in meshRenderers)
            if (r.IsAlive()) r.Enabled = value;
    }
}
