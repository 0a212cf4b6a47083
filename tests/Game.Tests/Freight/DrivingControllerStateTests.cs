using System.Numerics;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>The driving controller outside play: its recorded poses live until the game returns to the main menu.</summary>
public sealed class DrivingControllerStateTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheRecordedPosesAreResetAtStartUpAndOnEveryReturnToTheMainMenu()
    {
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

        Assert.False(GameplayTruckData.lastTrailerTransform.IsRecorded);
        Assert.False(GameplayTruckData.trailerWasAttached);
        Assert.False(GameplayTruckData.wasUpdated);
    }

    [Fact]
    public void APoseRecordsItsForwardAndCountsAsRecordedOnlyAwayFromZero()
    {
        var pose = new VehicleTransform();
        Assert.False(pose.IsRecorded);

        pose.Record(new Vector3(0f, 0f, 5e-6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.False(pose.IsRecorded);
        Assert.True(Vector3.Distance(Vector3.UnitX, pose.lastForward) < 1e-5f);

        pose.Record(new Vector3(0f, 0f, 2e-5f), Quaternion.Identity);
        Assert.True(pose.IsRecorded);
    }
}
