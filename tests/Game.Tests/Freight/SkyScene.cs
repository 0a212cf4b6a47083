using Engine.Objects;
using Game.Content;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>A headless game world without a network, with sky instances built from the game's sky template.</summary>
internal sealed class SkyScene : IDisposable
{
    public GameTestWorld Game { get; } = new();

    /// <summary>A sky at <paramref name="hour"/> with its clock stopped, bound as this client's when asked.</summary>
    public TimeOfDay Sky(float hour, bool bind = true)
    {
        var sky = EngineObject.Instantiate(TimeOfDayTemplate.Template).GetComponent<TimeOfDay>()!;
        sky.sky!.Hour = hour;
        sky.time!.ProgressTime = false;
        if (bind) TimeOfDay.Instance = sky;
        return sky;
    }

    public void Step(int frames = 1, float seconds = 1f / 60f) => Game.World.StepFrames(frames, seconds);

    public void Dispose() => Game.Dispose();
}
