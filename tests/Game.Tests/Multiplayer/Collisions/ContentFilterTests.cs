/*
 * Checks that the content filter creates a player's entry on first request, keeps that same entry
 * from then on, and hands it to the subscribers of OnApplyFilter when choices are applied.
 */
using Game.Multiplayer;
using Net.Connections;

namespace Game.Tests.Multiplayer.Collisions;

public sealed class ContentFilterTests : IDisposable
{
    private readonly GameTestWorld game = new GameTestWorld().Boot();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheFilterLivesOnThePersistentManagersAndAFirstLookUpCreatesAnEntryWithEveryChoiceOff()
    {
        var filter = MultiplayerManager.contentFilter!;
        Assert.True(filter.GameObject.Scene.IsPersistent);
        Assert.False(filter.ContainsPlayer("uid-x"));

        var entry = filter.GetOrCreate("uid-x");
        Assert.Equal(("uid-x", false, false, false), (entry.playerUID, entry.blockChatMessages, entry.disableCollisions, entry.disableSkins));
        Assert.True(filter.ContainsPlayer("uid-x"));
        // A second lookup returns the same object, so choices already stored are not reset.
        Assert.Same(entry, filter.GetOrCreate("uid-x"));
        // A null id is answered with false and does not throw.
        Assert.False(filter.ContainsPlayer(null));
    }

    [Fact]
    public void ApplyingCopiesTheChoicesIntoTheStoredEntryAndTellsTheFollowersWithIt()
    {
        var filter = MultiplayerManager.contentFilter!;
        var stored = filter.GetOrCreate("uid-y");
        var heard = new List<(NetworkConnection?, ContentFilter.ContentPlayer)>();
        ContentFilter.OnApplyFilter += (c, p) => heard.Add((c, p));

        filter.ApplyFilters(null, new ContentFilter.ContentPlayer { playerUID = "uid-y", blockChatMessages = true, disableSkins = true });

        // The entry was fetched before the call, so this shows that it was updated in place and
        // not replaced.
        Assert.Equal((true, false, true), (stored.blockChatMessages, stored.disableCollisions, stored.disableSkins));
        // The subscriber is called once and gets the stored entry, not the object passed to
        // ApplyFilters.
        Assert.Same(stored, Assert.Single(heard).Item2);
    }
}
