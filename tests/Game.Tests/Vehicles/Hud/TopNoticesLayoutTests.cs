/*
 * Lays out the play screen's top bar and the vehicle HUD in one headless world and compares their
 * screen rectangles for three window shapes. The order matters: size and safe area are set before
 * either layout is built, and a frame is stepped after each change so that ScreenRect is current
 * when read. The notice is measured at its shown and at its hidden position, and the strip it
 * slides in is measured too.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Tests.Interface;
using Game.Vehicles.Hud;

namespace Game.Tests.Vehicles.Hud;

/// <summary>The driving HUD's top notices against the play screen's top bar, on a desktop window and a notched phone.</summary>
public sealed class TopNoticesLayoutTests : IDisposable
{
    private readonly GameUi game = new(boot: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Strict comparisons, so rectangles that merely share an edge do not overlap: one spanning 0
    /// to 10 and one spanning 10 to 20 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The margin of 0.01 absorbs float error from canvas scaling at the edges.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    [Theory]
    [InlineData(1280, 720, 0, 0, 0)]
    [InlineData(2400, 1080, 110, 90, 40)]
    [InlineData(1560, 720, 80, 0, 30)]
    public void TheNoticesStayInsideTheSafeAreaAndClearOfTheTopBar(int width, int height, float leftInset, float rightInset, float topInset)
    {
        // The engine's own hook for a headless window of another size.
        typeof(Engine.Loop.EngineWorld).GetMethod("SetHeadlessScreenSize", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(game.World, [width, height]);
        // The second row gives a rectangle at (110, 40) of 2200 by 1040. The top inset reduces the
        // height and the bottom edge stays at the screen's edge.
        var safe = new Rect(leftInset, topInset, width - leftInset - rightInset, height - topInset);
        game.World.UI.SafeArea = safe;
        var pauseCanvas = UiFactory.Canvas("PauseCanvas", new GameObject("Pause Root").Transform, PauseScene.CanvasOrder);
        var safeArea = UiFactory.Element("Safe Area", pauseCanvas.Transform);
        safeArea.AddComponent<SafeArea>();
        safeArea.GetComponent<RectTransform>()!.Stretch();
        var bar = PauseScene.BuildHud(safeArea.Transform);
        var ui = VehicleHudTemplate.Build(new GameObject("Player Controller").Transform);
        game.Step();
        // Shown as while a truck is bound.
        ui.GameObject.SetActive(true);
        var notice = ui.notificationItem!;
        var hint = ui.GetComponent<VehicleHUD>()!.elements.OfType<VehicleHUD_InfoMessage>().Single();
        // Forced on, so that the hint can be measured without a situation that would trigger it.
        hint.messageBox!.GameObject.SetActive(true);
        game.Step();

        var topBar = new List<(string, Rect)> { ("pause", UiFactory.RectOf(bar.pauseButton!).ScreenRect) };
        // Balances are found by their label's name, Value, but the label's parent is measured,
        // since that is the whole box on screen.
        foreach (var text in bar.GetComponentsInChildren<Text>(includeInactive: false))
            if (text.Name == "Value") topBar.Add(("balance " + text.Transform.Parent!.GameObject.Name, text.Transform.Parent.GameObject.GetComponent<RectTransform>()!.ScreenRect));
        var clock = bar.Transform.Parent!.Find("ClockAndPing")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        topBar.Add(("clock", clock));
        // Guards the loops below: if a label were renamed, the list would shrink and the overlap
        // checks would pass with nothing to compare. One button, three balances and one clock make
        // five.
        Assert.True(topBar.Count >= 5, "the pause button, three balances and the clock");

        var noticeRect = notice.GetComponent<RectTransform>()!;
        // Placed directly at its end position, so no slide animation has to be waited for.
        noticeRect.AnchoredPosition = notice.anchorPositioOn;
        game.Step();
        var shown = new[] { ("safe-area notice", noticeRect.ScreenRect), ("hint", hint.messageBox.ScreenRect) };
        foreach (var (name, rect) in shown)
        {
            Assert.True(Inside(rect, safe), $"the {name} at {rect} lies inside the safe area {safe}");
            foreach (var (piece, pieceRect) in topBar)
                Assert.False(Overlap(rect, pieceRect), $"the {name} at {rect} overlaps the top bar's {piece} at {pieceRect}");
        }
        Assert.False(Overlap(shown[0].Item2, shown[1].Item2), "the notice and the hint share no pixel");

        // Hidden or sliding, the notice is clipped to the strip under the bar: no part of it is drawn over the bar.
        var lane = noticeRect.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The strip's rectangle limits what is drawn just because of this mask; without it the
        // check on the strip would prove nothing.
        Assert.NotNull(noticeRect.Transform.Parent.GameObject.GetComponent<RectMask>());
        // The clock is left out for the strip alone; the shown notice and the hint were compared
        // with it above.
        foreach (var (piece, pieceRect) in topBar.Where(p => p.Item1 != "clock"))
            Assert.False(Overlap(lane, pieceRect), $"the notice strip at {lane} overlaps the top bar's {piece} at {pieceRect}");
        noticeRect.AnchoredPosition = notice.anchorPositonOff;
        game.Step();
        var hidden = noticeRect.ScreenRect.Intersect(lane);
        // A width or height of zero or less means that the two rectangles have no area in common.
        Assert.True(hidden.Width <= 0 || hidden.Height <= 0, $"the hidden notice shows {hidden}");
    }
}
