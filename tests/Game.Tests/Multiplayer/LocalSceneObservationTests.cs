/*
 * Checks that a player's network object reaches another client only when the server holds the same
 * local scene for both. RoomHarness runs the server and the clients together, so each test
 * connects players, reports scenes, then steps the room until the expected state shows.
 * ServerSideOf turns a client into the server's connection for it, which is the key into the
 * room's players and the argument the observer condition takes. The helpers find a player's
 * components on the first object its connection owns, so they need a client that is already
 * connected.
 */
using Game.Multiplayer;
using Net;
using Net.Objects;

namespace Game.Tests.Multiplayer;

public sealed class LocalSceneObservationTests : IDisposable
{
    /// <summary>Enough network ticks for the timed conditions to be checked again a few times.</summary>
    private const float SeveralChecks = 2f;

    private readonly RoomHarness room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void TwoPlayersInTheSameSceneSeeEachOtherAndOneWhoLoadsAnotherSceneStopsBeingSeen()
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana");
        var bruno = room.Connect("Bruno", "uid-bruno");
        int anaPlayer = PlayerOf(ana).ObjectId, brunoPlayer = PlayerOf(bruno).ObjectId;
        // Right after connecting, the object could be missing merely because nothing was sent yet;
        // stepping through several checks makes its absence meaningful.
        room.StepSeconds(SeveralChecks);
        Assert.False(bruno.ClientManager.Objects.ContainsKey(anaPlayer));

        // One local load here reaches both players' own objects: both report the same scene.
        LocalSceneManagerOf().LoadScene(RoomHarness.TestScene, null);
        room.StepUntil(() => bruno.ClientManager.Objects.ContainsKey(anaPlayer) && ana.ClientManager.Objects.ContainsKey(brunoPlayer), "each player on the other's side");
        Assert.Equal(RoomHarness.TestScene, room.Room.players[room.ServerSideOf(ana)].localScene);

        // Only Bruno reports a new scene, yet the wait covers both sides, because one mismatch
        // hides each player from the other.
        LocalSceneOf(bruno).Report(RoomHarness.OtherTestScene);
        room.StepUntil(() => !bruno.ClientManager.Objects.ContainsKey(anaPlayer) && !ana.ClientManager.Objects.ContainsKey(brunoPlayer), "neither seen any more");

        Assert.Equal(RoomHarness.OtherTestScene, room.Room.players[room.ServerSideOf(bruno)].localScene);
        // Losing sight of each other must not cost either player their own object.
        Assert.True(ana.ClientManager.Objects.ContainsKey(anaPlayer));
        Assert.True(bruno.ClientManager.Objects.ContainsKey(brunoPlayer));
        Assert.True(room.Log.Contains($"[LocalSceneNetwork] client: {room.ServerSideOf(bruno).ClientId} mudou de cena gameplay para: {RoomHarness.OtherTestScene}"));
    }

    [Fact]
    public void APlayerWhoReportedNoSceneIsSeenByNoOneAndSeesNoOne()
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana");
        var bruno = room.Connect("Bruno", "uid-bruno");
        int anaPlayer = PlayerOf(ana).ObjectId, brunoPlayer = PlayerOf(bruno).ObjectId;

        LocalSceneOf(ana).Report(RoomHarness.TestScene);
        // Wait for the server's record first, or Bruno's not seeing Ana could be explained by a
        // report still on its way.
        room.StepUntil(() => room.Room.players[room.ServerSideOf(ana)].localScene == RoomHarness.TestScene, "Ana's scene on the server");
        room.StepSeconds(SeveralChecks);

        Assert.Equal("", room.Room.players[room.ServerSideOf(bruno)].localScene);
        Assert.False(bruno.ClientManager.Objects.ContainsKey(anaPlayer));
        Assert.False(ana.ClientManager.Objects.ContainsKey(brunoPlayer));
        var anaCondition = Assert.Single(room.Server!.ServerManager.Objects[anaPlayer].ObserverConditions);
        var brunoCondition = Assert.Single(room.Server!.ServerManager.Objects[brunoPlayer].ObserverConditions);
        Assert.False(anaCondition.ConditionMet(room.ServerSideOf(bruno)));
        Assert.False(brunoCondition.ConditionMet(room.ServerSideOf(ana)));
        // Bruno fails even the condition on his own object: two empty scenes are equal strings but
        // do not count as a shared scene.
        Assert.False(brunoCondition.ConditionMet(room.ServerSideOf(bruno)));
    }

    [Fact]
    public void TheOwnersSceneIsPublishedAndASceneThisBuildLacksIsRefused()
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana");
        var scenes = LocalSceneOf(ana);
        scenes.Report(RoomHarness.TestScene);
        room.StepUntil(() => scenes.ownerLocalScene.Value == RoomHarness.TestScene, "the published scene on Ana's copy");

        scenes.Report("nowhere");
        // The refusal has to be logged before the scene is compared, or the old value would pass
        // while "nowhere" is still unprocessed.
        room.StepUntil(() => room.Log.Contains("informou uma cena que não existe"), "the refusal");

        Assert.Equal(RoomHarness.TestScene, room.Room.players[room.ServerSideOf(ana)].localScene);
        Assert.Equal(RoomHarness.TestScene, scenes.ownerLocalScene.Value);
    }

    [Fact]
    public void WithoutARoomTheConditionLetsNoOneSee()
    {
        // Built by hand with no server started, the condition must answer false without needing
        // the connection, which is null here.
        var condition = new LocalSceneCondition();
        Assert.False(condition.ConditionMet(null!));
    }

    private static PlayerClient PlayerOf(NetworkManager client) => client.ClientManager.Connection!.FirstObject!.GetComponent<PlayerClient>()!;

    private static LocalSceneNetworkManager LocalSceneOf(NetworkManager client) =>
        client.ClientManager.Connection!.FirstObject!.GetComponent<LocalSceneNetworkManager>()!;

    private static LocalSceneManager LocalSceneManagerOf() => Game.Core.ServiceLocator.Get<LocalSceneManager>();
}
