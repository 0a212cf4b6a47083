/*
 * Checks that a windowed client creates and binds a sky of its own when its scenes have none, and
 * that this sky shows the server's hour.
 */
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>A room server and a windowed pure client whose scenes bring no sky, as a dedicated room's player.</summary>
public sealed class TimeOfDayWindowedClientTests : IDisposable
{
    private readonly SkyRoom windowed = new(windowed: true);

    public void Dispose() => windowed.Dispose();

    [Fact]
    public void AWindowedPureClientWithoutASkyInItsScenesDrawsOneOfItsOwnOnTheRoomsClock()
    {
        // Clears the static instances the server side has set in this process; otherwise the
        // client's copy would count as a second one and switch itself off.
        TimeOfDayNetwork.ResetForTests();
        TimeOfDay.ResetForTests();
        windowed.ServerSky.sky!.Hour = 22f;
        var (_, copy) = windowed.Connect("Client");
        windowed.StepUntil(() => copy.clientTimeOfDay is not null, "the client's own sky bound");
        var sky = copy.clientTimeOfDay!;

        Assert.NotSame(windowed.ServerSky, sky);
        Assert.Same(copy.Transform, sky.Transform.Parent);
        Assert.False(sky.time!.ProgressTime);
        // A tolerance is needed because the server's clock runs on from 22 while the client
        // catches up.
        windowed.StepUntil(() => Math.Abs(sky.sky!.Hour - 22f) < 0.1f, "the room's hour on the client's sky");
    }
}
