using Engine.Loop;

namespace Kits.Tween;

/// <summary>Steps the tweens of one world once per frame, after the late updates and before drawing.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> snapshot = new();

    public TweenRunner(EngineWorld world)
    {
        World = world;
        world.PreRender += Step;
    }

    public EngineWorld World { get; }

    public IReadOnlyList<Tween> Tweens => tweens;

    public void Add(Tween tween) => tweens.Add(tween);

    private void Step()
    {
        float scaled = World.Time.DeltaTime;
        float unscaled = World.Time.UnscaledDeltaTime;
        snapshot.Clear();
        snapshot.AddRange(tweens);
        foreach (var tween in snapshot) tween.Step(tween.UsesUnscaledTime ? unscaled : scaled);
        tweens.RemoveAll(t => !t.IsActive);
    }
}
