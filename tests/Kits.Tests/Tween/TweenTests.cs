/*
 * Checks the tween library on a world whose frames are stepped by hand, so that each expected
 * value can be worked out from the elapsed time. The tests start delays, fades, slides, scalings
 * and punches, step the world, and then compare the target's value, the completion calls and the
 * static count of active tweens. Each test gets its own world from the constructor, which Dispose
 * ends. The last tests call the easing functions directly, without stepping.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Kits.Tween;

namespace Kits.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    private readonly EngineWorld world;

    public TweenTests()
    {
        Debug.ConsoleEnabled = false;
        world = EngineWorld.CreateForTests();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The second row freezes scaled time, so only an unscaled delay can fire there. In both rows
    /// eight frames reach 0.8 s, short of 0.85, and the ninth reaches 0.9. Keeping the delay
    /// between two frames stops rounding from deciding which one fires.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 9)]
    [InlineData(true, 0f, 9)]
    public void A_delay_calls_back_once_after_its_time(bool unscaled, float timeScale, int framesOf0_1)
    {
        world.Time.TimeScale = timeScale;
        int calls = 0;
        Tweens.Delay(0.85f, () => calls++, unscaled);

        world.StepFrames(framesOf0_1 - 1, 0.1f);
        Assert.Equal(0, calls);
        // Runs to frame 13, well past the due time, so a delay that repeated would be counted
        // twice or still be active.
        world.StepFrames(5, 0.1f);

        Assert.Equal(1, calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_scaled_delay_waits_while_time_is_frozen()
    {
        world.Time.TimeScale = 0f;
        int calls = 0;
        Tweens.Delay(0.2f, () => calls++);
        // Ten frames make 1 s of real time, five times the delay, yet scaled time has not moved.
        world.StepFrames(10, 0.1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_fade_moves_from_where_the_group_is_when_it_starts_to_its_end()
    {
        var group = new GameObject("Panel").AddComponent<CanvasGroup>();
        group.Alpha = 0.2f;
        var tween = group.FadeTo(1f, 0.4f).SetEase(Ease.Linear);
        // Changed after the tween is made but before its first frame. A quarter of the way from
        // 0.6 to 1 is 0.7; a start value taken at creation would give 0.4.
        group.Alpha = 0.6f;

        world.Step(0.1f);
        Assert.Equal(0.7f, group.Alpha, 4);
        world.StepFrames(3, 0.1f);

        Assert.Equal(1f, group.Alpha);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_slide_waits_for_its_delay_then_runs_along_its_ease()
    {
        var rect = new GameObject("Bar").AddComponent<RectTransform>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.SlideTo(new Vector2(100, 0), 0.2f).SetDelay(0.1f).SetEase(Ease.InQuad);

        // The delay uses up this whole frame. The next is half of the 0.2 s slide, where InQuad
        // gives 0.5 squared, so 25 of 100, and the third reaches the end.
        world.Step(0.1f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        world.Step(0.1f);
        Assert.Equal(25f, rect.AnchoredPosition.X, 3);
        world.Step(0.1f);
        Assert.Equal(100f, rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_where_they_are_without_completing()
    {
        var rect = new GameObject("Button").AddComponent<RectTransform>();
        int completions = 0;
        rect.Transform.ScaleTo(0.5f, 0.4f).SetEase(Ease.Linear).OnComplete(() => completions++);
        rect.SlideTo(new Vector2(40, 0), 0.4f).OnComplete(() => completions++);
        // Has no tie to the rect, so the kill must leave it alone. It completes within the first
        // step and accounts for the single completion expected below.
        var other = Tweens.Delay(0.1f, () => completions++);

        world.Step(0.2f);
        // Finds both the slide on the rect and the scaling on its transform, hence a count of 2.
        int killed = Tweens.Kill(rect);
        world.StepFrames(5, 0.1f);

        Assert.Equal(2, killed);
        // Halfway from 1 to 0.5. The frames after the kill would have taken it to 0.5 had the
        // tween lived on.
        Assert.Equal(0.75f, rect.Transform.LocalScale.X, 3);
        Assert.Equal(1, completions);
        Assert.True(other.IsComplete);
        Assert.False(Tweens.IsTweening(rect.Transform));
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_calls_back()
    {
        var group = new GameObject("Panel").AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        int completions = 0;
        group.FadeTo(1f, 5f).OnComplete(() => completions++);

        // No frame has run yet, so the end value and the callback can come only from the kill
        // itself.
        Tweens.Kill(group, complete: true);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_dies_quietly()
    {
        var go = new GameObject("Gone");
        var group = go.AddComponent<CanvasGroup>();
        int completions = 0;
        group.FadeTo(0f, 0.2f).OnComplete(() => completions++);

        EngineObject.Destroy(go);
        // Runs 0.5 s, past the fade's 0.2 s, so a tween that survived its target would have
        // completed by now.
        world.StepFrames(5, 0.1f);

        Assert.Equal(0, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_punch_swings_and_returns_to_the_scale_it_started_from()
    {
        var transform = new GameObject("Icon").Transform;
        transform.LocalScale = new Vector3(2f);
        transform.PunchScale(new Vector3(0.5f), 0.4f, vibrato: 3);

        var seen = new List<float>();
        // Four samples cover the full 0.4 s: the swing has to show on both sides of 2, and the
        // last sample must be back at the start.
        for (int i = 0; i < 4; i++)
        {
            world.Step(0.1f);
            seen.Add(transform.LocalScale.X);
        }

        Assert.Contains(seen, s => s > 2f);
        Assert.Contains(seen, s => s < 2f);
        Assert.Equal(2f, transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_other_tweens_go_on()
    {
        using var log = new LogCapture();
        int calls = 0;
        Tweens.Delay(0.1f, () => throw new InvalidOperationException("bad callback"));
        // Due at the same time as the throwing callback and added after it, so an exception that
        // escaped would keep this one from counting.
        Tweens.Delay(0.1f, () => calls++);

        world.StepFrames(3, 0.1f);

        Assert.Equal(1, calls);
        Assert.True(log.Contains("bad callback"));
    }

    [Fact]
    public void A_new_world_starts_with_no_tweens_of_the_old_one()
    {
        Tweens.Delay(10f, () => { });
        Assert.Equal(1, Tweens.ActiveCount);
        // Made while the old world still exists: creating a world is enough to clear the static
        // list, without disposing the earlier one.
        using var fresh = EngineWorld.CreateForTests();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Progress beyond the end is held at 1.
        Assert.Equal(1f, Easing.Evaluate(ease, 3f), 4);
    }

    /// <summary>
    /// At the midpoint InQuad is 0.5 squared, OutQuad is 1 - 0.25, OutCubic is 1 - 0.125, and
    /// InOutCubic passes through its centre.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
}
