/*
 * Proves that laying out only on demand changes no visible result, and that it saves layout
 * passes. Record plays one scripted drive with the mode switched on or off, and its Recording
 * stores a text snapshot of the interface at named steps. The first test compares the two
 * recordings step by step; the second checks on a small column when a pass runs. Both runs must
 * follow the same script with the same seed and frame counts, or the snapshots would differ for
 * reasons unrelated to layout.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Game.Tests.Freight.Jobs;
using Game.Content;
using Game.Vehicles;
using Game.Vehicles.Hud;

namespace Game.Tests.Interface;

/// <summary>
/// Batch mode lays the interface out only when something reads a box or a pointer needs it; a window lays it out
/// every frame. Drawing is all that may differ: the same drive, seen at the same frames, must show the same screens,
/// texts, boxes and widget values either way. (A windowed run needs a display, which the test run has not; the
/// world laid out every frame is what the window draws from.)
/// </summary>
public sealed class LayoutOnDemandTests
{
    /// <summary>
    /// Given to LogisticsRandom in both runs, so that random choices cannot make the two recordings
    /// differ.
    /// </summary>
    private const int Seed = 21;

    [Fact]
    public void ADriveTheOfferListAndItsLeavePopupShowTheSameWithLayoutOnDemandAsLaidOutEveryFrame()
    {
        var everyFrame = Record(onDemand: false);
        var onDemand = Record(onDemand: true);

        // Equal step names also mean equal counts, so the loop below can index both lists with one
        // counter.
        Assert.Equal(everyFrame.Views.Select(v => v.Step), onDemand.Views.Select(v => v.Step));
        for (int i = 0; i < everyFrame.Views.Count; i++)
            Assert.True(everyFrame.Views[i].Shown == onDemand.Views[i].Shown,
                $"at '{everyFrame.Views[i].Step}' the interface differs:\n{FirstDifference(everyFrame.Views[i].Shown, onDemand.Views[i].Shown)}");
        // The drive showed something that moves, and batch mode really left most layout passes out.
        Assert.Contains(everyFrame.SpeedTexts, s => s != "0");
        Assert.Equal(everyFrame.SpeedTexts, onDemand.SpeedTexts);
        // Fewer than a third of the passes: 100 against 301 would do, 100 against 300 would not.
        Assert.True(onDemand.LayoutPasses * 3 < everyFrame.LayoutPasses,
            $"layout on demand ran {onDemand.LayoutPasses} passes against {everyFrame.LayoutPasses} every frame");
    }

    [Fact]
    public void ReadingABoxAfterAFrameLaysOutWhatThatFrameChanged()
    {
        using var ui = new GameUi(batchMode: true);
        Assert.True(ui.World.UI.LayoutOnDemand);
        var canvas = ui.Canvas();
        var column = UiFactory.Element("Column", canvas);
        column.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200f, 400f));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10f;
        group.ExpandChildHeight = false;
        var first = UiFactory.Element("First", column.Transform);
        first.AddComponent<LayoutElement>().PreferredHeight = 50f;
        ui.Step();
        // Taken once the first frame has settled the column; the five idle frames that follow must
        // not add a pass.
        int passes = ui.World.UI.LayoutPasses;
        ui.Step(5);
        Assert.Equal(passes, ui.World.UI.LayoutPasses);

        var second = UiFactory.Element("Second", column.Transform);
        second.AddComponent<LayoutElement>().PreferredHeight = 30f;
        ui.Step();

        // Reading the box is what triggers the layout. The second element starts at Y 60, the
        // first one's height of 50 plus the spacing of 10, and the count rises by exactly one.
        var box = second.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((60f, 30f), (box.Y, box.Height));
        Assert.Equal(passes + 1, ui.World.UI.LayoutPasses);
    }

    private static Recording Record(bool onDemand)
    {
        var recording = new Recording();
        // Disposed when the method returns, so each run has a world of its own; the recording
        // holds only strings and a count and can outlive it.
        using var rig = new JobRig();
        var world = rig.Ui.World;
        world.UI.LayoutOnDemand = onDemand;
        LogisticsRandom.InitState(Seed);
        GameStateManager.Instance.SetState(GameState.Gameplay);
        // Baseline, so that passes made during start-up are left out of the result.
        int passes = world.UI.LayoutPasses;
        var gauge = VehicleUI.Current!.HUD!.elements.OfType<VehicleHUD_Gauge>().Single();

        rig.RunEngine();
        recording.Look("engine running");
        Tap(rig, KeyboardVehicleInputProvider.ShiftUpKey);
        world.Input.SetKey(KeyCode.W, true);
        // W stays down for the whole loop: six snapshots 15 frames apart, at frames 15 to 90, or
        // 1.5 s at the default frame length.
        for (int i = 1; i <= 6; i++)
        {
            rig.Ui.Step(15);
            recording.SpeedTexts.Add(gauge.speedText!.Content);
            recording.Look($"driving, frame {i * 15}");
        }
        world.Input.SetKey(KeyCode.W, false);
        rig.Ui.Step(20);
        recording.Look("coasting");

        rig.Flow.ShowFretes(rig.Start);
        rig.Seconds(0.3f);
        recording.Look("offer list");
        // The list's close button brings up the leave popup, and cancelling that returns to the
        // list. The waits in between let each screen settle before it is recorded or clicked.
        rig.Ui.Click(UIManager.GetScreen<FreteJobListPanel>()!.closeButton!);
        rig.Seconds(0.2f);
        recording.Look("leave popup");
        rig.Ui.Click(rig.Ui.Popup.cancelButton!);
        rig.Seconds(0.3f);
        recording.Look("back on the offer list");

        recording.LayoutPasses = world.UI.LayoutPasses - passes;
        return recording;
    }

    private static void Tap(JobRig rig, KeyCode key)
    {
        // Down for one frame and up for the next, so that input code polled once a frame sees both
        // the press and the release.
        rig.Ui.World.Input.SetKey(key, true);
        rig.Ui.Step();
        rig.Ui.World.Input.SetKey(key, false);
        rig.Ui.Step();
    }

    /// <summary>
    /// Finds the first line that differs, with "(nothing)" for the side that has run out: three
    /// lines against two equal ones reports the third. The assertion builds its message for every
    /// view, matching ones included, and those return the empty string.
    /// </summary>
    private static string FirstDifference(string a, string b)
    {
        var left = a.Split('\n');
        var right = b.Split('\n');
        for (int i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var l = i < left.Length ? left[i] : "(nothing)";
            var r = i < right.Length ? right[i] : "(nothing)";
            if (l != r) return $"laid out every frame: {l}\nlaid out on demand:   {r}";
        }
        return "";
    }

    /// <summary>What the player sees at named moments of one run.</summary>
    private sealed class Recording
    {
        public List<(string Step, string Shown)> Views { get; } = new();

        public List<string> SpeedTexts { get; } = new();

        public int LayoutPasses { get; set; }

        /// <summary>
        /// Turns the interface into text at once, because the live objects go on changing after the
        /// step.
        /// </summary>
        public void Look(string step) => Views.Add((step, Shown()));

        /// <summary>
        /// Every element the interface shows (active, under canvas groups that let it be seen), in drawing order:
        /// its path, its box on the screen, its text and its widget's value.
        /// </summary>
        private static string Shown()
        {
            var text = new StringBuilder();
            // Root canvases only, as nested ones are reached through their parents. Sorting by
            // order and then by name keeps the text independent of the order in which objects are
            // found.
            var canvases = EngineObject.FindObjectsOfType<Canvas>()
                .Where(c => c.IsRoot && c.IsActiveAndEnabled)
                .OrderBy(c => c.SortOrder).ThenBy(c => c.GameObject.Name, StringComparer.Ordinal);
            foreach (var canvas in canvases) Visit(canvas.GameObject, canvas.GameObject.Name, 1f, text);
            return text.ToString();
        }

        private static void Visit(GameObject go, string path, float alpha, StringBuilder text)
        {
            if (!go.ActiveSelf) return;
            // Opacity multiplies down the tree: 0.5 under 0.5 gives 0.25, but a group that ignores
            // its parents starts again from its own 0.5. Disabled groups do not count.
            foreach (var group in go.GetComponents<CanvasGroup>())
                if (group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0f) return;
            foreach (var c in go.GetComponents<Component>())
            {
                if (!c.Enabled) continue;
                // The first matching arm wins, so a Slider or Toggle reports its own value before
                // the general Selectable arm is tried.
                string? value = c switch
                {
                    Text t => $"text '{t.Content}'",
                    Image { FillAmount: var fill } => $"image fill {fill:F4}",
                    Slider s => $"slider {s.Value:F4}",
                    Toggle t => $"toggle {t.IsOn}",
                    Selectable s => $"interactable {s.Interactable}",
                    _ => null,
                };
                if (value is null) continue;
                // With layout on demand this read brings the box up to date, so snapshots cause
                // passes of their own.
                var box = go.GetComponent<RectTransform>()?.ScreenRect;
                // Fixed decimals set the tolerance of the comparison: box differences lost in
                // rounding to two places do not count.
                text.Append(CultureInfo.InvariantCulture, $"{path} [{box?.X:F2} {box?.Y:F2} {box?.Width:F2} {box?.Height:F2}] a{alpha:F3} {value}\n");
            }
            for (int i = 0; i < go.Transform.ChildCount; i++)
            {
                var child = go.Transform.GetChild(i).GameObject;
                Visit(child, path + "/" + child.Name, alpha, text);
            }
        }
    }
}
