/*
 * Checks how the recorded truck and trailer poses feed the current job. The poses are static data,
 * cleared at boot and kept when the state returns to the main menu. Each test that drives boots
 * the game, sets a job on the job manager, records a pose and calls ApplyFretePosition; the first
 * call only sets a reference, and the next adds the distance between the two.
 */
using System.Numerics;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>The driving controller outside play: its recorded poses live for the whole run, through returns to the main menu.</summary>
public sealed class DrivingControllerStateTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheRecordedPosesAreResetAtStartUpAndKeptThroughAReturnToTheMainMenu()
    {
        // Recorded before boot on purpose: the static pose then holds a value that start-up has to
        // clear.
        GameplayTruckData.lastTruckTransform.Record(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        GameplayTruckData.wasUpdated = true;
        game.Boot();
        Assert.False(GameplayTruckData.lastTruckTransform.IsRecorded);
        Assert.NotNull(GameplayTruckSimulator.local);
        Assert.True(GameplayTruckSimulator.local!.isWaked);

        GameStateManager.Instance.SetState(GameState.Gameplay);
        GameplayTruckData.lastTrailerTransform.Record(new Vector3(0f, 0f, 5f), Quaternion.Identity);
        GameplayTruckData.trailerWasAttached = true;
        GameStateManager.Instance.SetState(GameState.MainMenu);

        Assert.True(GameplayTruckData.lastTrailerTransform.IsRecorded);
        Assert.True(GameplayTruckData.trailerWasAttached);
    }

    /// <summary>
    /// The map counts 15 m for each metre moved, so 20 m gives 300. A job with a trailer earns
    /// distance only while the trailer is coupled.
    /// </summary>
    [Theory]
    [InlineData(false, false, 300f)]
    [InlineData(true, true, 300f)]
    [InlineData(true, false, 0f)]
    public void TwentyMetresBetweenTwoRecordingsAddThreeHundredToTheJobUnlessItsTrailerIsUncoupled(bool trailerJob, bool coupled, float expected)
    {
        game.Boot();
        var job = new FreteJobData { freteScriptableId = "frete-teste", isReboque = trailerJob, jobState = FreteJobState.Transportando };
        ServiceLocator.Get<LogisticJobManager>().currentJob = job;
        var controller = GameplayTruckSimulator.local!;
        var pose = GameplayTruckData.lastTruckTransform;
        pose.Record(new Vector3(100f, 30f, 50f), Quaternion.Identity);
        pose.isGrounded = true;
        GameplayTruckData.trailerWasAttached = coupled;
        controller.ApplyFretePosition();
        // A second of game time between the recordings makes 20 m a plausible drive; without it
        // the step could be rejected as a jump.
        game.World.StepSeconds(1f);

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        pose.Record(new Vector3(100f, 30f, 70f), turned);
        controller.ApplyFretePosition();

        Assert.Equal(expected, job.gameplayData.distanceTraveled, 2);
        // The position and rotation are stored even in the row that adds no distance, so an
        // uncoupled trailer does not stop the job from following the truck.
        Assert.Equal(new Vector3(100f, 30f, 70f), job.gameplayData.lastPosition);
        Assert.Equal(turned, job.gameplayData.lastRotation);
    }

    [Fact]
    public void AJumpOrAnAirbornePoseAddsNothingToTheJob()
    {
        game.Boot();
        var job = new FreteJobData { freteScriptableId = "frete-teste", jobState = FreteJobState.Transportando };
        ServiceLocator.Get<LogisticJobManager>().currentJob = job;
        var controller = GameplayTruckSimulator.local!;
        var pose = GameplayTruckData.lastTruckTransform;
        pose.Record(new Vector3(0f, 30f, 0f), Quaternion.Identity);
        pose.isGrounded = true;
        controller.ApplyFretePosition();
        game.World.StepSeconds(0.2f);

        // Moving 2500 m in 0.2 s is impossible for a truck, so nothing is added, yet the job takes
        // the new place. The grounded flag set earlier still holds, since recording a pose leaves
        // it alone.
        pose.Record(new Vector3(2500f, 30f, 0f), Quaternion.Identity);
        controller.ApplyFretePosition();
        Assert.Equal(0f, job.gameplayData.distanceTraveled);
        Assert.Equal(2500f, job.gameplayData.lastPosition.X);

        // This step is short enough to count if driven, so it is the airborne flag that rejects
        // it. Unlike the jump, it also leaves the stored position at 2500.
        pose.Record(new Vector3(2510f, 40f, 0f), Quaternion.Identity);
        pose.isGrounded = false;
        game.World.StepSeconds(1f);
        controller.ApplyFretePosition();
        Assert.Equal(0f, job.gameplayData.distanceTraveled);
        Assert.Equal(2500f, job.gameplayData.lastPosition.X);
    }

    [Fact]
    public void APoseRecordsItsForwardAndCountsAsRecordedOnlyAwayFromZero()
    {
        var pose = new VehicleTransform();
        Assert.False(pose.IsRecorded);

        // A position this close to the origin counts as unrecorded, although the forward is still
        // updated: a quarter turn about Y takes +Z to +X. The limit lies between 5e-6 and 2e-5.
        pose.Record(new Vector3(0f, 0f, 5e-6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.False(pose.IsRecorded);
        Assert.True(Vector3.Distance(Vector3.UnitX, pose.lastForward) < 1e-5f);

        pose.Record(new Vector3(0f, 0f, 2e-5f), Quaternion.Identity);
        Assert.True(pose.IsRecorded);
    }
}
