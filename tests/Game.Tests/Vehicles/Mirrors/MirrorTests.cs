/*
 * Checks the mirrors and reflection probe of a truck through counters and materials, since no
 * picture is drawn. VehicleMirrorManager holds the player's choice, stores it in Preferences and
 * passes it with the render rate to the VehicleMirrorRender of the bound truck. Tests build a
 * truck, initialize a manager with it, press the mirror button or send settings, step the clock
 * and compare render requests. The second class repeats a run in batch mode, where the choice
 * still loads but nothing is rendered.
 */
using System.Numerics;
using Engine.App;
using Engine.Objects;
using Engine.Rendering;
using Engine.Storage;
using Game.Menus;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Game.Vehicles.Mirrors;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles.Mirrors;

/// <summary>
/// The driven truck's mirrors on a manual clock, in a run that draws (a windowed client's rules; the test world
/// itself draws nothing): the stored choice, the render rate, the surfaces, other players' trucks and the probe.
/// </summary>
public sealed class MirrorTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Not readonly, because the restart test disposes this world and puts a second one in its
    /// place; Dispose then ends whichever is current.
    /// </summary>
    private GameTestWorld game = new(new LaunchOptions());

    public MirrorTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    private void Step(int frames = 1) => game.World.StepFrames(frames, Frame);

    /// <summary>
    /// The x offset lets a second truck stand clear of the first.
    /// </summary>
    private static VehicleController Truck(float x = 0f) => TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(x, 0.05f, 0));

    private static VehicleMirrorManager Manager() => new GameObject("mirror-manager").AddComponent<VehicleMirrorManager>();

    private static VehicleMirrorRender Mirrors(VehicleController truck) => truck.GetComponentInChildren<VehicleMirrorRender>(includeInactive: true)!;

    /// <summary>
    /// The cameras count their requests from the start, so a test that measures a period takes the
    /// difference of two readings.
    /// </summary>
    private static (int left, int right) Renders(VehicleMirrorRender m) => (m.leftMirrorCamera!.RenderRequests, m.rightMirrorCamera!.RenderRequests);

    private static (Material left, Material right) Surfaces(VehicleMirrorRender m) => (m.leftMirrorMesh!.Material, m.rightMirrorMesh!.Material);

    [Fact]
    public void EachPressAdvancesTheChoiceStoresItAndTheNextBoundTruckShowsIt()
    {
        var truck = Truck();
        var manager = Manager();
        Assert.True(manager.Initialize(truck));
        // Nothing is stored yet, so the choice starts at None.
        Assert.Equal(VehicleMirrorSide.None, manager.mirrorState);
        // Five presses go once round the four choices and one step further, which proves that the
        // last wraps to None.
        var expected = new[] { VehicleMirrorSide.Left, VehicleMirrorSide.Right, VehicleMirrorSide.LeftAndRight, VehicleMirrorSide.None, VehicleMirrorSide.Left };
        foreach (var side in expected)
        {
            manager.OnMirrorButtonPress();
            Assert.Equal(side, manager.mirrorState);
            // The fallback of -1 is no valid choice, so a press that stored nothing would fail
            // here.
            Assert.Equal((int)side, Preferences.GetInt(VehicleMirrorManager.MirrorKey, -1));
            Assert.Equal(side, Mirrors(truck).mirrorState);
        }

        // The last press left Left in the store, and the second truck takes it up without a press
        // of its own.
        var next = Truck(20f);
        manager.Initialize(next);
        Assert.Equal(VehicleMirrorSide.Left, Mirrors(next).mirrorState);
        Assert.Same(Mirrors(next).leftMirrorWithReflection, Mirrors(next).leftMirrorMesh!.Material);
        // The last truck was unbound before the new one was bound: its mirrors are dead, the new one's live.
        Assert.Equal(VehicleMirrorSide.None, Mirrors(truck).mirrorState);
    }

    [Fact]
    public void ATruckWithoutMirrorsStillLoadsAdvancesAndStoresTheChoice()
    {
        // 2 is Right, so the press below moves on to LeftAndRight and stores 3.
        Preferences.SetInt(VehicleMirrorManager.MirrorKey, 2);
        var bare = new GameObject("bare truck").AddComponent<VehicleController>();
        var manager = Manager();
        Assert.True(manager.Initialize(bare));
        Assert.Null(manager.vehicleMirrors);
        Assert.Equal(VehicleMirrorSide.Right, manager.mirrorState);
        manager.OnMirrorButtonPress();
        Assert.Equal(3, Preferences.GetInt(VehicleMirrorManager.MirrorKey));
        // Unbinding has to get through without mirrors as well; an exception here would fail the
        // test.
        manager.Uninitialize();
    }

    [Fact]
    public void TheChoiceSurvivesARestart()
    {
        var manager = Manager();
        manager.Initialize(Truck());
        manager.OnMirrorButtonPress();
        manager.OnMirrorButtonPress();
        // The path is read before the world is disposed and handed to the next one, so both runs
        // use the same stored preferences.
        var dataPath = game.DataPath;
        game.Dispose();

        game = new GameTestWorld(new LaunchOptions(), dataPath);
        // The new world starts empty, so it needs its own ground and truck.
        TestTrucks.FlatGround();
        var truck = Truck();
        var restarted = Manager();
        restarted.Initialize(truck);
        Assert.Equal(VehicleMirrorSide.Right, restarted.mirrorState);
        Assert.Equal(2, restarted.MirrorState);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AStoredChoiceOutsideTheFourLoadsAsNoMirrorAndTheNextPressStoresLeft(int stored)
    {
        // The value has to be stored before Initialize, which is where the manager loads it.
        Preferences.SetInt(VehicleMirrorManager.MirrorKey, stored);
        var truck = Truck();
        var manager = Manager();
        manager.Initialize(truck);
        Assert.Equal(VehicleMirrorSide.None, manager.mirrorState);
        Assert.Equal(Mirrors(truck).leftMirrorNoReflection, Surfaces(Mirrors(truck)).left);
        manager.OnMirrorButtonPress();
        Assert.Equal(VehicleMirrorSide.Left, manager.mirrorState);
        // The press counts on from None, not from the stored number: 7 leads to 1 and not to 8.
        Assert.Equal(1, Preferences.GetInt(VehicleMirrorManager.MirrorKey));
    }

    // Columns: the player's mirror smoothness, renders per second.
    [Theory]
    [InlineData(-0.5f, 15)]
    [InlineData(0f, 15)]
    [InlineData(0.5f, 37)]
    [InlineData(1f, 60)]
    [InlineData(3f, 60)]
    public void TheRenderRateFollowsTheSmoothness(float smoothness, int rate)
    {
        var truck = Truck();
        var manager = Manager();
        manager.Initialize(truck);
        manager.OnSettingsUpdated(new GameSettings { mirrorSmoothLevel = smoothness });
        // The rate runs from 15 to 60 with the smoothness held between 0 and 1. For 0.5 that is 15
        // + 45 * 0.5 = 37.5, cut to 37; -0.5 gives 15 and 3 gives 60.
        Assert.Equal(rate, Mirrors(truck).targetFPS);
        Assert.Equal(rate, VehicleMirrorManager.RenderRate(smoothness));
    }

    [Fact]
    public void WithoutASettingsRecordTheRateIsHalfWayAndALaterEmptyNoticeLeavesIt()
    {
        var truck = Truck();
        var manager = Manager();
        manager.Initialize(truck);
        // No settings have been sent, so the rate comes from a smoothness of 0.5.
        Assert.Equal(37, Mirrors(truck).targetFPS);
        manager.OnSettingsUpdated(new GameSettings { mirrorSmoothLevel = 1f });
        manager.OnSettingsUpdated(null);
        // After the null notice smoothLevel reads 0.5, yet the mirrors keep the rate of 60 that
        // the last real settings gave them.
        Assert.Equal(0.5f, manager.smoothLevel);
        Assert.Equal(60, Mirrors(truck).targetFPS);
    }

    [Fact]
    public void WithBothMirrorsLiveEachSideRendersHalfTheRate()
    {
        var truck = Truck();
        var manager = Manager();
        manager.Initialize(truck);
        manager.OnSettingsUpdated(new GameSettings { mirrorSmoothLevel = 0f });
        // Three presses lead from None over Left and Right to LeftAndRight.
        manager.OnMirrorButtonPress();
        manager.OnMirrorButtonPress();
        manager.OnMirrorButtonPress();
        Assert.Equal(VehicleMirrorSide.LeftAndRight, manager.mirrorState);
        var mirrors = Mirrors(truck);
        // Requests made before the measured two seconds are subtracted below.
        var start = Renders(mirrors);
        game.World.StepSeconds(2f, Frame);
        var (left, right) = Renders(mirrors);
        left -= start.left;
        right -= start.right;
        // 15 a second in all, frame by frame: 30 over two seconds, a frame's worth less where a turn falls short.
        Assert.InRange(left + right, 24, 30);
        // The sides take turns, so their counts differ by one at most: about 15 each when the
        // total is 30.
        Assert.InRange(left - right, -1, 1);
    }

    [Fact]
    public void OneLiveMirrorRendersOnlyItsOwnCameraAtTheFullRate()
    {
        var truck = Truck();
        var manager = Manager();
        manager.Initialize(truck);
        manager.OnSettingsUpdated(new GameSettings { mirrorSmoothLevel = 1f });
        // Two presses choose the right mirror alone.
        manager.OnMirrorButtonPress();
        manager.OnMirrorButtonPress();
        var mirrors = Mirrors(truck);
        game.World.StepSeconds(1f, Frame);
        var (left, right) = Renders(mirrors);
        Assert.Equal(0, left);
        // One second at a rate of 60 allows 60 renders; a few may be lost to frame timing.
        Assert.InRange(right, 55, 60);
        // The camera is disabled and still gets its requests, so it renders when asked and not by
        // itself in each frame.
        Assert.False(mirrors.rightMirrorCamera!.Enabled);
        Assert.Equal(VehicleMirrorRender.FarClip, mirrors.rightMirrorCamera.FarClip);
    }

    [Fact]
    public void UnbindingShowsTheDeadGlassKeepsTheStoredChoiceAndStopsTheRenders()
    {
        var truck = Truck();
        var manager = Manager();
        manager.Initialize(truck);
        for (int i = 0; i < 3; i++) manager.OnMirrorButtonPress();
        var mirrors = Mirrors(truck);
        // Both surfaces show the reflection first, so the change to the dead glass below is a real
        // one.
        Assert.Equal((mirrors.leftMirrorWithReflection, mirrors.rightMirrorWithReflection), Surfaces(mirrors));
        manager.Uninitialize();
        Assert.Equal((mirrors.leftMirrorNoReflection, mirrors.rightMirrorNoReflection), Surfaces(mirrors));
        // Unbinding switches the mirrors off without storing None, so the player's choice is there
        // for the next truck.
        Assert.Equal(3, Preferences.GetInt(VehicleMirrorManager.MirrorKey));
        var before = Renders(mirrors);
        game.World.StepSeconds(1f, Frame);
        Assert.Equal(before, Renders(mirrors));
        // A manager left in the list would still be called on settings changes after it has let go
        // of its truck.
        Assert.DoesNotContain(manager, SettingsListeners.listeners);
    }

    [Fact]
    public void AnotherPlayersTruckSwitchesItsMirrorsOffInItsFirstFrame()
    {
        Preferences.SetInt(VehicleMirrorManager.MirrorKey, 3);
        var truck = Truck();
        truck.IsMultiplayerRemote = true;
        var mirrors = Mirrors(truck);
        // The mirrors are made live by hand first, so the step has something to switch off.
        mirrors.SetMirrorState(VehicleMirrorSide.LeftAndRight, safe: false);
        Step();
        Assert.False(mirrors.Enabled);
        Assert.Equal((mirrors.leftMirrorNoReflection, mirrors.rightMirrorNoReflection), Surfaces(mirrors));
        Assert.False(mirrors.leftMirrorCamera!.GameObject.ActiveSelf);
        Assert.False(mirrors.rightMirrorCamera!.GameObject.ActiveSelf);
        game.World.StepSeconds(1f, Frame);
        // The counts are compared with zero and not with an earlier reading: not even the first
        // frame may render.
        Assert.Equal((0, 0), Renders(mirrors));
    }

    [Fact]
    public void TheHudsMirrorSwitchWorksTheDrivenTrucksMirrors()
    {
        var truck = Truck();
        var controller = VehiclePlayerController.GetOrCreatePlayerController();
        // The player controller binds the truck to the HUD and mirrors, so this test makes no
        // manager of its own.
        controller.Initialize(truck);
        Step();
        var button = controller.GetComponentInChildren<VehicleHUD_Mirrors>(includeInactive: true)!;
        Assert.True(button.mirrorSwitchButton!.Interactable);
        button.OnClick_MirrorSwitch();
        // The click has to go all the way to the store; a change of the indicators alone would not
        // be enough.
        Assert.Equal(1, Preferences.GetInt(VehicleMirrorManager.MirrorKey));
        Assert.True(button.leftIndicator!.GameObject.ActiveSelf);
        Assert.False(button.rightIndicator!.GameObject.ActiveSelf);
        Assert.Same(Mirrors(truck).leftMirrorWithReflection, Surfaces(Mirrors(truck)).left);
    }

    [Fact]
    public void TheProbeCapturesOnceASecondAndGoesOffAtAQualityWithoutRealTimeProbes()
    {
        new GameObject("SettingsManager").AddComponent<SettingsManager>();
        QualitySettings.SetQualityLevel(2);
        var truck = Truck();
        Step();
        var reflection = truck.GetComponentInChildren<VehicleReflection>()!;
        var probe = reflection.probe!;
        // The notice makes the component read the quality level again, and level 2 allows
        // real-time probes.
        reflection.OnSettingsUpdated(new GameSettings());
        Assert.True(reflection.realtimeReflectionProbes);
        int before = probe.RenderRequests;
        // The extra 0.1 s keeps the third capture clear of the end of the period, where rounding
        // could push it out.
        game.World.StepSeconds(3.1f, Frame);
        Assert.Equal(3, probe.RenderRequests - before);
        // The cab's paint reflects that probe.
        Assert.Same(probe, FindPaint(truck).ReflectionProbe);

        QualitySettings.SetQualityLevel(0);
        reflection.OnSettingsUpdated(new GameSettings());
        // The notice alone is not enough for the check: the probe is looked at after the next
        // frame.
        Step();
        Assert.False(probe.Enabled);
        before = probe.RenderRequests;
        game.World.StepSeconds(2f, Frame);
        Assert.Equal(before, probe.RenderRequests);
    }

    [Fact]
    public void AnotherPlayersTruckNeverCapturesItsProbe()
    {
        QualitySettings.SetQualityLevel(3);
        var truck = Truck();
        truck.IsMultiplayerRemote = true;
        var reflection = truck.GetComponentInChildren<VehicleReflection>()!;
        // The flag is switched on by hand and the quality is high, so only the remote mark is left
        // to hold the probe back.
        reflection.realtimeReflectionProbes = true;
        game.World.StepSeconds(2f, Frame);
        Assert.Equal(0, reflection.probe!.RenderRequests);
        Assert.False(reflection.probe.Enabled);
    }

    /// <summary>
    /// First throws when no renderer has a material tied to a probe, so a missing link fails the
    /// test at once.
    /// </summary>
    private static Material FindPaint(VehicleController truck) =>
        truck.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.Material.ReflectionProbe is not null).Material;
}

/// <summary>The dedicated server and batch runs: no mirror or probe render and no render texture.</summary>
public sealed class HeadlessMirrorTests : IDisposable
{
    private readonly GameTestWorld game = new(new LaunchOptions { BatchMode = true });

    public void Dispose() => game.Dispose();

    [Fact]
    public void ABatchRunMakesNoPictureAndRendersNothing()
    {
        QualitySettings.SetQualityLevel(3);
        TestTrucks.FlatGround();
        var truck = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0, 0.05f, 0));
        // Both mirrors are chosen, the quality is high and the probe flag is set below, so that
        // batch mode is what prevents the renders.
        Preferences.SetInt(VehicleMirrorManager.MirrorKey, 3);
        var manager = new GameObject("mirror-manager").AddComponent<VehicleMirrorManager>();
        manager.Initialize(truck);
        var mirrors = truck.GetComponentInChildren<VehicleMirrorRender>(includeInactive: true)!;
        var reflection = truck.GetComponentInChildren<VehicleReflection>()!;
        reflection.realtimeReflectionProbes = true;
        game.World.StepSeconds(2f, 1f / 60f);
        // The choice is still loaded and applied in a batch run; only the pictures and renders are
        // left out.
        Assert.Equal(VehicleMirrorSide.LeftAndRight, mirrors.mirrorState);
        // Without target textures no memory is spent on pictures that nobody sees.
        Assert.Null(mirrors.leftMirrorCamera!.TargetTexture);
        Assert.Null(mirrors.rightMirrorCamera!.TargetTexture);
        Assert.Null(mirrors.leftMirrorWithReflection!.MirrorPicture);
        Assert.Equal(0, mirrors.leftMirrorCamera.RenderRequests + mirrors.rightMirrorCamera.RenderRequests);
        Assert.Equal(0, reflection.probe!.RenderRequests);
    }
}
