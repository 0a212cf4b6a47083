using System.Numerics;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class DrivenDistanceTests
{
    [Theory]
    [InlineData(20f, 1.0, 300f)]      // an ordinary stretch: 15 map metres per metre
    [InlineData(46f, 1.0, 690f)]      // fast, but within the speed bound and its slack
    [InlineData(8f, 0.2, 120f)]       // one sample interval at 144 km/h
    [InlineData(500f, 0.2, 0f)]       // a teleport between two samples
    [InlineData(3000f, 30.0, 0f)]     // a respawn at a spawn point far away, half a minute later
    [InlineData(1.5f, 0.0, 22.5f)]    // two recordings in the same frame: within the slack
    public void AStepCountsOnlyWhenATruckCouldHaveDrivenIt(float metres, double seconds, float expected)
    {
        var distance = new DrivenDistance();
        distance.Advance(new Vector3(10f, 30f, -5f), 100.0, counts: true);

        float added = distance.Advance(new Vector3(10f + metres, 30f, -5f), 100.0 + seconds, counts: true);

        Assert.Equal(expected, added, 3);
        Assert.Equal(expected, distance.Total, 3);
    }

    [Fact]
    public void AfterAnImpossibleStepOrARestartTheNextStepCountsFromTheNewPlace()
    {
        var distance = new DrivenDistance();
        distance.Advance(Vector3.Zero, 0.0, counts: true);
        distance.Advance(new Vector3(0f, 0f, 2000f), 1.0, counts: true);
        distance.Advance(new Vector3(0f, 0f, 2010f), 2.0, counts: true);
        distance.Restart();
        distance.Advance(new Vector3(50f, 0f, 0f), 2.1, counts: true);
        distance.Advance(new Vector3(50f, 0f, 4f), 2.3, counts: true);

        Assert.Equal(15f * (10f + 4f), distance.Total, 3);
    }

    [Fact]
    public void APositionThatIsNotANumberIsPassedOver()
    {
        var distance = new DrivenDistance();
        distance.Advance(Vector3.Zero, 0.0, counts: true);
        distance.Advance(new Vector3(float.NaN, 0f, 0f), 0.5, counts: true);
        distance.Advance(new Vector3(0f, 0f, 10f), 1.0, counts: true);

        Assert.Equal(150f, distance.Total, 3);
    }

    [Fact]
    public void AStepThatDoesNotCountStillMovesTheReference()
    {
        var distance = new DrivenDistance();
        distance.Advance(Vector3.Zero, 0.0, counts: true);
        distance.Advance(new Vector3(20f, 0f, 0f), 1.0, counts: false);
        distance.Advance(new Vector3(20f, 0f, 10f), 2.0, counts: true);

        Assert.Equal(150f, distance.Total, 3);
    }
}
