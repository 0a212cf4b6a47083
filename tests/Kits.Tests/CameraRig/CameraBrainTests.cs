/*
 * Checks how CameraBrain picks one virtual camera each frame and copies its position and lens to
 * the engine camera. The cameras mostly have no stages and stand at distinct fixed places, so the
 * engine camera's position tells which one won. Changes to priority, enabling or activity take
 * effect on the next step, which is why each change is followed by one before the checks.
 */
using System.Numerics;
using Kits.CameraRig;

namespace Kits.Tests.CameraRig;

public sealed class CameraBrainTests : IDisposable
{
    private readonly RigWorld rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sets neither Body nor Aim, so no stage moves the camera away from the given position,
    /// although the rig gives it a target to follow.
    /// </summary>
    private VirtualCamera Still(string name, int priority, Vector3 position)
    {
        var camera = rig.Add<VirtualCamera>(name, priority);
        camera.Transform.Position = position;
        return camera;
    }

    [Fact]
    public void TheHighestLiveCameraDrivesTheEngineCameraAndTheNextTakesOverWhenItGoesOff()
    {
        var low = Still("low", 5, new Vector3(1, 0, 0));
        var high = Still("high", 20, new Vector3(2, 0, 0));
        Still("middle", 10, new Vector3(3, 0, 0));

        rig.Step();
        Assert.Same(high, rig.Brain.ActiveCamera);
        Assert.Equal(new Vector3(2, 0, 0), rig.MainCamera.Transform.Position);

        high.GameObject.SetActive(false);
        rig.Step();
        // x = 3 belongs to the priority 10 camera, which beats the 5 of the low one although it
        // was added last.
        Assert.Equal(new Vector3(3, 0, 0), rig.MainCamera.Transform.Position);

        // Priority can change while running: 30 now beats 10, with the former winner still
        // inactive.
        low.Priority = 30;
        rig.Step();
        Assert.Same(low, rig.Brain.ActiveCamera);
    }

    [Fact]
    public void OnATieTheCameraEnabledLastWins()
    {
        var first = Still("first", 10, new Vector3(1, 0, 0));
        var second = Still("second", 10, new Vector3(2, 0, 0));
        rig.Step();
        Assert.Same(second, rig.Brain.ActiveCamera);

        // Switching off and on again makes this the most recently enabled camera, so the tie turns
        // in its favour.
        first.Enabled = false;
        first.Enabled = true;
        rig.Step();
        Assert.Same(first, rig.Brain.ActiveCamera);
    }

    [Fact]
    public void TheLiveCamerasLensReachesTheEngineCamera()
    {
        var camera = Still("lens", 10, Vector3.Zero);
        camera.Lens.FieldOfView = 40f;
        camera.Lens.NearClipPlane = 0.05f;
        camera.Lens.FarClipPlane = 150f;

        rig.Step();

        Assert.Equal(40f, rig.MainCamera.FieldOfView);
        Assert.Equal(0.05f, rig.MainCamera.NearClip);
        Assert.Equal(150f, rig.MainCamera.FarClip);
    }

    [Fact]
    public void WithNoLiveCameraTheEngineCameraStaysWhereItIs()
    {
        rig.MainCamera.Transform.Position = new Vector3(5, 6, 7);
        rig.MainCamera.FarClip = 9000f;
        var camera = Still("gone", 10, Vector3.Zero);
        // Switched off before the first step, so the brain has no candidate and must leave the
        // engine camera's own values alone.
        camera.GameObject.SetActive(false);

        rig.Step();

        Assert.Null(rig.Brain.ActiveCamera);
        Assert.Equal(new Vector3(5, 6, 7), rig.MainCamera.Transform.Position);
        Assert.Equal(9000f, rig.MainCamera.FarClip);
    }

    [Fact]
    public void ACameraSwitchedOnDuringAFrameIsShownWhereItsStagesPutItThatFrame()
    {
        rig.Target.Position = new Vector3(0, 0, 50);
        var eye = rig.Add<VirtualCamera>("eye", 20);
        eye.Body = new Transposer { FollowOffset = new Vector3(0, 2, 0) };
        // Inactive when the step begins; the switcher turns it on during Update, so selection and
        // stages must both run later in that same frame.
        eye.GameObject.SetActive(false);
        var switcher = new Engine.Objects.GameObject("switcher").AddComponent<SwitchOnInUpdate>();
        switcher.Target = eye.GameObject;
        rig.Step();

        Assert.Same(eye, rig.Brain.ActiveCamera);
        // Target (0, 0, 50) plus offset (0, 2, 0). A camera shown before its body stage ran would
        // not stand here.
        Assert.Equal(new Vector3(0, 2, 50), rig.MainCamera.Transform.Position);
    }
}

/// <summary>Switches an object on in its first update, as a camera changer does when its key is read.</summary>
internal sealed class SwitchOnInUpdate : Engine.Objects.Component
{
    public Engine.Objects.GameObject? Target { get; set; }

    protected override void Update()
    {
        // Tested on every update, not just the first: a null or already active target is left
        // alone, and one switched off later would be switched on again.
        if (Target is { ActiveSelf: false }) Target.SetActive(true);
    }
}
