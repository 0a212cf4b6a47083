/*
 * Tests two animated widgets by stepping frames: a HideableBar that slides and fades between two
 * layouts, and a NotificationItem that appears for a given time and goes again. Bar and Toast
 * build them with the very positions the assertions expect, and ui.Wait moves tweens and timers
 * forward. The waits are chosen to land just before or after an animation's end, so changing a
 * duration in either widget can break them. No scene is booted, so a test sees just the widget it
 * builds.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;

namespace Game.Tests.Interface;

public sealed class HideableBarAndNotificationTests : IDisposable
{
    private readonly GameUi ui = new(boot: false);

    public void Dispose() => ui.Dispose();

    private (HideableBar bar, Button button) Bar(bool showing)
    {
        HideableBar? bar = null;
        Button? button = null;
        GameUi.Tree("Bar", root =>
        {
            var canvas = UiFactory.Canvas("Canvas", root.Transform, 0).Transform;
            var go = UiFactory.Element("Bar", canvas);
            UiFactory.RectOf(go.Transform).Place(Vector2.Zero, new Vector2(200, 100));
            go.AddComponent<CanvasGroup>();
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            bar = go.AddComponent<HideableBar>();
            // The tree is inactive here, so the starting state and both layouts are known before
            // the bar wakes and places itself.
            bar.IsShowing = showing;
            bar.showParameters = new HideableBar.RectTransformValues { anchorPosition = new Vector2(100, 100), size = new Vector2(200, 100) };
            bar.hideParameters = new HideableBar.RectTransformValues { anchorPosition = new Vector2(-300, 100), size = new Vector2(200, 100) };
        });
        return (bar!, button!);
    }

    [Fact]
    public void AHiddenBarTakesNoTouchesAndAShownOneTakesThemOnlyOnceItsFadeInEnded()
    {
        var (bar, button) = Bar(showing: false);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();
        Assert.Null(ui.World.UI.Raycast(new Vector2(150, 150)));

        bar.Show();
        ui.Wait(0.2f);
        // At 0.2 s the fade is still running and raycasts are not blocked yet; the next wait
        // brings the total to 0.35 s, past its end.
        Assert.True(bar.IsAnimating);
        Assert.False(bar.canvasGroup!.BlocksRaycasts);
        ui.Wait(0.15f);

        Assert.False(bar.IsAnimating);
        Assert.True(bar.canvasGroup.BlocksRaycasts);
        Assert.Equal(new Vector2(100, 100), bar.rectTransform!.AnchoredPosition);
        ui.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ToggleDuringAnAnimationIsIgnoredUnlessInstant()
    {
        var (bar, _) = Bar(showing: false);
        ui.Step();
        bar.Show();

        // Show has already set IsShowing to true although the animation has just begun. A plain
        // toggle in that time changes nothing, while an instant one breaks in and flips it to
        // false.
        bar.Toggle(instant: false);
        Assert.True(bar.IsShowing);
        bar.Toggle(instant: true);
        Assert.False(bar.IsShowing);
        // Long enough for the interrupted show to have finished, so a tween left running would
        // have pulled the bar away from its hidden layout.
        ui.Wait(0.4f);
        Assert.Equal(new Vector2(-300, 100), bar.rectTransform!.AnchoredPosition);
        Assert.Equal(0f, bar.canvasGroup!.Alpha);
    }

    [Fact]
    public void SetImmediateJumpsToTheLayout()
    {
        var (bar, _) = Bar(showing: false);
        ui.Step();

        bar.SetImmediate(true);

        Assert.Equal((true, false, 1f, true), (bar.IsShowing, bar.IsAnimating, bar.canvasGroup!.Alpha, bar.canvasGroup.BlocksRaycasts));
        Assert.Equal(new Vector2(100, 100), bar.rectTransform!.AnchoredPosition);
    }

    [Fact]
    public void AHideStopsTouchesAtOnceEndsItsFadeAtAFifthAndItsSlideAtTheFullTime()
    {
        var (bar, _) = Bar(showing: true);
        ui.Step();

        bar.Hide();
        Assert.False(bar.canvasGroup!.BlocksRaycasts);
        // The fade is over by 0.06 s and IsAnimating is false with it, yet the slide is still
        // short of X -300 and arrives during the next 0.2 s. During a hide, IsAnimating therefore
        // does not tell whether the bar has stopped moving.
        ui.Wait(0.06f);
        Assert.False(bar.IsAnimating);
        Assert.Equal(0f, bar.canvasGroup.Alpha);
        Assert.True(bar.rectTransform!.AnchoredPosition.X > -300f);

        ui.Wait(0.2f);
        Assert.Equal(new Vector2(-300, 100), bar.rectTransform.AnchoredPosition);
    }

    private NotificationItem Toast()
    {
        NotificationItem? item = null;
        GameUi.Tree("Toast", root =>
        {
            var canvas = UiFactory.Canvas("Canvas", root.Transform, 0).Transform;
            var go = UiFactory.Element("Toast", canvas);
            go.AddComponent<CanvasGroup>();
            UiFactory.Label(go.Transform, "Text", "", 20f);
            item = go.AddComponent<NotificationItem>();
            // The hidden and shown places, Y -70 and Y 20, are what the tests use to tell whether
            // the toast is up.
            item.anchorPositonOff = new Vector2(0, -70);
            item.anchorPositioOn = new Vector2(0, 20);
        });
        return item!;
    }

    private static Vector2 At(Component c) => c.GetComponent<RectTransform>()!.AnchoredPosition;

    [Fact]
    public void ANewAnimatedNoticeCancelsBothSlidesOfTheLastOneAndStartsFromHidden()
    {
        var toast = Toast();
        Assert.False(toast.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        toast.ShowNotification("um", true, 1f);
        // The first notice is still up at 0.8 s. The second must jump back to Y -70 at once, and
        // 0.5 s later, 1.3 s after the first began, the first one's slide out must not have moved
        // it.
        ui.Wait(0.8f);

        toast.ShowNotification("dois", true, 1f);
        Assert.Equal(new Vector2(0, -70), At(toast));
        ui.Wait(0.5f);
        Assert.Equal("dois", toast.Content);
        Assert.Equal(new Vector2(0, 20), At(toast));
        ui.Wait(0.9f);
        Assert.Equal(new Vector2(0, -70), At(toast));
    }

    /// <summary>
    /// The remaining pair, both animated, is covered by the test above.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ANewNoticeIsNotCutShortByTheTimerOfTheLastOne(bool firstAnimated, bool secondAnimated)
    {
        var toast = Toast();
        toast.ShowNotification("um", firstAnimated, 1f);
        ui.Wait(0.6f);
        toast.ShowNotification("dois", secondAnimated, 1f);

        // Past the first notice's time, inside the second's.
        ui.Wait(0.6f);
        Assert.Equal(("dois", new Vector2(0, 20)), (toast.Content, At(toast)));

        // Now 1.3 s after the second notice, which leaves 0.3 s beyond its one second for an
        // animated one to slide out.
        ui.Wait(0.7f);
        Assert.Equal(new Vector2(0, -70), At(toast));
    }

    [Fact]
    public void APlainNoticeGoesAtOnceWhenItsTimeIsUp()
    {
        var toast = Toast();
        toast.ShowNotification("um", false, 1f);
        Assert.Equal(new Vector2(0, 20), At(toast));

        // Brackets the one-second limit: still up at 0.95 s, and already at the hidden place at
        // 1.05 s with no time for a slide.
        ui.Wait(0.95f);
        Assert.Equal(new Vector2(0, 20), At(toast));
        ui.Wait(0.1f);
        Assert.Equal(new Vector2(0, -70), At(toast));
    }
}
