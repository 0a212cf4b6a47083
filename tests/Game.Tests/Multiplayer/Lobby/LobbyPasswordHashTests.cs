/*
 * Pins down how LobbyPasswordHash.Create turns a room password into the text that is published,
 * and how Matches checks a typed password against it.
 */
using Game.Multiplayer;

namespace Game.Tests.Multiplayer.Lobby;

public sealed class LobbyPasswordHashTests
{
    [Fact]
    public void ARoomWithoutPasswordPublishesAnEmptyValue()
    {
        Assert.Equal("", LobbyPasswordHash.Create(""));
        Assert.Equal("", LobbyPasswordHash.Create(null));
    }

    [Fact]
    public void ThePublishedValueHidesThePasswordAndMatchesOnlyTheExactOne()
    {
        var stored = LobbyPasswordHash.Create("Senha42");

        Assert.DoesNotContain("Senha42", stored);
        // Hashing the same password twice must give two different texts, so a stored value can be
        // checked through Matches but not by hashing again and comparing.
        Assert.NotEqual(stored, LobbyPasswordHash.Create("Senha42"));
        Assert.True(LobbyPasswordHash.Matches(stored, "Senha42"));
        Assert.False(LobbyPasswordHash.Matches(stored, "senha42"));
        Assert.False(LobbyPasswordHash.Matches(stored, "Senha42 "));
        Assert.False(LobbyPasswordHash.Matches(stored, ""));
        Assert.False(LobbyPasswordHash.Matches(stored, null));
    }

    [Theory]
    [InlineData("Senha42")]
    [InlineData("pbkdf2$20000$notbase64!$AAAA")]
    [InlineData("pbkdf2$0$AAAA$AAAA")]
    [InlineData("pbkdf2$99999999$AAAA$AAAA")]
    [InlineData("md5$1$AAAA$AAAA")]
    [InlineData("$$$")]
    public void AValueThatIsNoHashOfOursMatchesNothing(string stored)
    {
        Assert.False(LobbyPasswordHash.Matches(stored, "Senha42"));
        // Offering the stored text as its own password catches a fallback to plain comparison,
        // which would accept it in all six cases.
        Assert.False(LobbyPasswordHash.Matches(stored, stored));
    }
}
