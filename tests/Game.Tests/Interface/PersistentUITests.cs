/*
 * Checks that PersistentUI collects and initializes the screens below it, finds them by name and
 * type, and refuses a second copy of itself. Each test builds a small object tree by hand, calls
 * OnInitGame, and then reads the screens or the ServiceLocator.
 */
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Tests.Interface;

public sealed class PersistentUITests : IDisposable
{
    /// <summary>
    /// Skipping the boot leaves the PersistentUI registration free for the one each test creates.
    /// </summary>
    private readonly GameUi game = new(boot: false);

    public void Dispose() => game.Dispose();

    private sealed class JobPanel : ScreenView
    {
        public int Initializations;

        public override void Initialize()
        {
            base.Initialize();
            Initializations++;
        }
    }

    private sealed class SpecialJobPanel : ScreenView { }

    /// <summary>
    /// Order matters: the active state is set before the components are added, so an inactive
    /// screen is added asleep, and the CanvasGroup is there before the screen that uses it.
    /// </summary>
    private static T Screen<T>(Transform parent, string name, bool active = true) where T : ScreenView, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.SetActive(active);
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void Start_up_prepares_every_screen_under_it_the_inactive_ones_included()
    {
        var ui = new GameObject("PersistentUI").AddComponent<PersistentUI>();
        var shown = Screen<JobPanel>(ui.Transform, "Shown");
        var asleep = Screen<JobPanel>(ui.Transform, "Asleep", active: false);
        // With the reference cleared, OnInitGame has to find the group again, even on a screen
        // that is inactive.
        asleep.canvasGroup = null;

        ui.OnInitGame();

        Assert.Equal(new ScreenView[] { shown, asleep }, ui.Screens);
        Assert.Equal((1, 1), (shown.Initializations, asleep.Initializations));
        Assert.NotNull(asleep.canvasGroup);
        Assert.Equal(0f, asleep.canvasGroup!.Alpha);
    }

    [Fact]
    public void Lookups_go_by_name_by_type_including_derived_types_and_by_both()
    {
        var ui = new GameObject("PersistentUI").AddComponent<PersistentUI>();
        var first = Screen<JobPanel>(ui.Transform, "Jobs");
        var second = Screen<SpecialJobPanel>(ui.Transform, "Jobs");
        ui.OnInitGame();

        Assert.Same(first, ui.GetScreen("Jobs"));
        // A base type matches derived screens too, so both qualify and the first in order wins.
        Assert.Same(first, ui.GetScreen<ScreenView>());
        Assert.Same(second, ui.GetScreen<SpecialJobPanel>("Jobs"));
        Assert.Null(ui.GetScreen("Nothing"));
        // Name and type must both match: a SpecialJobPanel exists, but it is called "Jobs".
        Assert.Null(ui.GetScreen<SpecialJobPanel>("Other"));
    }

    [Fact]
    public void A_second_copy_is_refused_and_switches_itself_off()
    {
        var first = new GameObject("PersistentUI").AddComponent<PersistentUI>();
        first.OnInitGame();
        var second = new GameObject("PersistentUI (copy)").AddComponent<PersistentUI>();

        // The first copy holds the registration, so this one deactivates its object and leaves the
        // service untouched.
        second.OnInitGame();

        Assert.False(second.GameObject.ActiveSelf);
        Assert.Same(first, ServiceLocator.Get<PersistentUI>());
    }
}
