/*
 * Checks how a trailer body is placed from its front and rear heights, on bare objects instead of
 * a full vehicle. Target, FrontHeight and StandHeight are asked directly for their results, while
 * the tests of movement and of part switching step the world so that the components update. The
 * expected numbers share one scale: a front height of 1 lifts by 0.05, and rear heights of 0 and 1
 * give -0.15 and 0.3.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Game.Vehicles.Trailer;

namespace Game.Tests.Trailers;

/// <summary>The body's target pose from its heights, the fifth wheel while coupled, and the parts and legs that follow.</summary>
public sealed class BodyHeightTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The controller sits on the root and moves the child body, whose local position is what the
    /// tests read.
    /// </summary>
    private static BodyHeightController Controller()
    {
        var go = new GameObject("vehicle");
        var body = new GameObject("body");
        body.Transform.SetParent(go.Transform, false);
        var controller = go.AddComponent<BodyHeightController>();
        controller.body = body.Transform;
        return controller;
    }

    [Fact]
    public void TheDefaultResetStandsTheBodyAtItsOffsetUntilted()
    {
        var controller = Controller();
        controller.offsetBody = new Vector3(0, 0.4f, 0);
        controller.ResetValues();

        // At these values neither end adds any height, so the offset alone remains and nothing
        // tilts. For the rear, a third of the way from -0.15 to 0.3 is -0.15 + 0.15 = 0.
        Assert.Equal(0.8f, controller.currentFrontHeight, 4);
        Assert.Equal(1f / 3f, controller.currentRearHeight, 4);
        var (position, rotation) = controller.Target();
        Assert.Equal(0.4f, position.Y, 4);
        Assert.True(QuaternionEx.Angle(Quaternion.Identity, rotation) < 0.01f);
    }

    [Fact]
    public void FrontUpRearDownTwoMetresApartTiltsTheBodyAboutFivePointSevenDegrees()
    {
        var controller = Controller();
        controller.frontPositionZ = 1f;
        controller.rearPositionZ = -1f;
        controller.currentFrontHeight = 1f;
        controller.currentRearHeight = 0f;

        var (position, rotation) = controller.Target();

        // The body sits at the mean of its two ends: (0.05 - 0.15) / 2 = -0.05.
        Assert.Equal((0.05f - 0.15f) / 2f, position.Y, 4);
        // The front stands 0.2 above the rear over a length of 2, and a raised front is a negative
        // X angle. DeltaAngle folds an Euler angle such as 354.3 back to -5.7 before comparing.
        Assert.Equal(MathF.Atan2(-0.2f, 2f) * 180f / MathF.PI, Mathf.DeltaAngle(0f, QuaternionEx.ToEuler(rotation).X), 1);
        Assert.Equal(-5.7f, MathF.Atan2(-0.2f, 2f) * 180f / MathF.PI, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void ACoupledFrontFollowsTheFifthWheelWhateverItsHeightSays(float front)
    {
        var controller = Controller();
        var hitch = new GameObject("hitch point");
        var fifthWheel = new GameObject("fifth wheel");
        fifthWheel.Transform.SetParent(hitch.Transform, false);
        fifthWheel.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        controller.quintaRodaStatic = hitch.Transform;
        controller.quintaRoda = fifthWheel.Transform;
        controller.currentFrontHeight = front;

        // The result is the fifth wheel's offset from the hitch point, the same for a height of 0
        // and of 1.
        Assert.Equal(0.12f, controller.FrontHeight(), 4);
    }

    [Fact]
    public void TheBodyMovesTowardsItsTargetFrameByFrame()
    {
        var controller = Controller();
        controller.currentFrontHeight = 1f;
        controller.currentRearHeight = 1f;
        game.World.Step(1f / 60f);
        float first = controller.body!.LocalPosition.Y;
        game.World.StepSeconds(3f, 1f / 60f);

        // The target is 0.175, so the range proves that the first frame moves the body but does
        // not snap it into place.
        Assert.InRange(first, 0.001f, 0.174f);
        Assert.Equal((0.05f + 0.3f) / 2f, controller.body.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The thresholds are 0.3 and 0.7. A rear height of 0.5 passes the first and stops at the
    /// second, 0.1 stops at the first, and 0.9 lies above both and falls back to set 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.9f, 0)]
    [InlineData(0.1f, 0)]
    public void ThePartSetIsTheFirstWhoseThresholdLiesAboveTheRearHeight(float rear, int shown)
    {
        var controller = Controller();
        var parts = controller.GameObject.AddComponent<PartsByBodyHeight>();
        var low = new GameObject("low");
        var high = new GameObject("high");
        parts.parts =
        [
            new PartsByBodyHeight.PartByBodyHeight { value = 0.3f, parts = [low] },
            new PartsByBodyHeight.PartByBodyHeight { value = 0.7f, parts = [high] },
        ];
        controller.currentRearHeight = rear;
        game.World.Step(1f / 60f);

        Assert.Equal(shown, parts.currentPart);
        Assert.Equal(shown == 0, low.ActiveSelf);
        Assert.Equal(shown == 1, high.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(1f, 0.1f)]
    [InlineData(0.75f, 0.05f)]
    public void ALegIsLoweredOnlyWhileTheFrontIsAboveHalf(float front, float drop)
    {
        var parts = Controller().GameObject.AddComponent<PartsByBodyHeight>();
        parts.standPosition = new Vector2(0.2f, 0.6f);

        // The 0.5 picks the middle of 0.2 and 0.6, which is 0.4. Above half, the drop matches
        // (front - 0.5) * 0.2: 0.05 at 0.75 and 0.1 at 1.
        Assert.Equal(0.4f - drop, parts.StandHeight(front, 0.5f), 4);
    }
}
