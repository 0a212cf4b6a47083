/*
 * Exercises the sign-in store and the relay store directly, with no HTTP between, on each database
 * backend that Support.Backends.All yields. A test opens a database, builds a store on it and
 * hands it a ManualClock, so token expiry and the join-failure window pass by advancing the clock
 * instead of by waiting. Refusals are read from the Status of the ServiceException that the store
 * throws.
 */
using Cloud.Auth;
using Cloud.Relays;
using Cloud.Tests.Support;

namespace Cloud.Tests;

public sealed class AuthAndRelayStoreTests
{
    public static TheoryData<string> Backends => Support.Backends.All;

    [Theory]
    [MemberData(nameof(Backends))]
    public void ASessionTokenSignsTheSamePlayerInAgainAndTokensExpire(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new AuthStore(db.Database, clock);

        var first = store.SignInAnonymously(null);
        var again = store.SignInAnonymously(first.SessionToken);
        // An unknown session token is no error: it signs in a new player with a newly issued
        // token, and the caller's text is not adopted.
        var stranger = store.SignInAnonymously("a token nobody was given");

        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal(first.SessionToken, again.SessionToken);
        Assert.NotEqual(first.IdToken, again.IdToken);
        Assert.NotEqual(first.PlayerId, stranger.PlayerId);
        Assert.NotEqual("a token nobody was given", stranger.SessionToken);
        Assert.Equal(first.PlayerId, store.PlayerOf(first.IdToken));
        // The two tokens are not interchangeable: PlayerOf resolves the id token and gives null
        // for the session token of the same player.
        Assert.Null(store.PlayerOf(first.SessionToken));

        // Advancing by exactly TokenLife already expires the id token. The session token outlives
        // it and still obtains a working one.
        clock.Advance(AuthStore.TokenLife);
        Assert.Null(store.PlayerOf(first.IdToken));
        Assert.Equal(first.PlayerId, store.PlayerOf(store.SignInAnonymously(first.SessionToken).IdToken));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void AnAllocationKeepsOneJoinCodeThatOnlyItsCreatorAsksFor(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new RelayStore(db.Database, new ManualClock());
        var allocation = store.Create("p_host", 3);

        string code = store.JoinCode(allocation.Id, "p_host");

        Assert.Equal(code, store.JoinCode(allocation.Id, "p_host"));
        Assert.Equal(RelayStore.JoinCodeLength, code.Length);
        Assert.All(code, c => Assert.Contains(c, RelayStore.JoinCodeAlphabet));
        Assert.Equal(403, Assert.Throws<ServiceException>(() => store.JoinCode(allocation.Id, "p_other")).Status);
        Assert.Equal(404, Assert.Throws<ServiceException>(() => store.JoinCode("nothing", "p_host")).Status);
        // Join ignores case and surrounding spaces, so a code retyped by hand still finds its
        // allocation.
        Assert.Equal(allocation, store.Join(" " + code.ToLowerInvariant() + " ", "p_joiner"));
        Assert.NotEqual(code, store.JoinCode(store.Create("p_host", 3).Id, "p_host"));
        Assert.Equal(400, Assert.Throws<ServiceException>(() => store.Create("p_host", 0)).Status);
        Assert.Equal(400, Assert.Throws<ServiceException>(() => store.Create("p_host", 101)).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void TenWrongJoinCodesAMinuteMakeThePlayerWait(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var clock = new ManualClock();
        var store = new RelayStore(db.Database, clock);
        string code = store.JoinCode(store.Create("p_host", 3).Id, "p_host");

        for (int i = 0; i < RelayStore.FailedJoinLimit; i++)
            Assert.Equal(404, Assert.Throws<ServiceException>(() => store.Join("ZZZZZZ", "p_guesser")).Status);

        // Even the right code gets 429 once the limit is reached, so success cannot lift the
        // block. Failures count per player: p_other joins at the same moment.
        Assert.Equal(429, Assert.Throws<ServiceException>(() => store.Join(code, "p_guesser")).Status);
        Assert.NotNull(store.Join(code, "p_other"));
        clock.Advance(RelayStore.FailedJoinWindow);
        Assert.NotNull(store.Join(code, "p_guesser"));
    }
}
