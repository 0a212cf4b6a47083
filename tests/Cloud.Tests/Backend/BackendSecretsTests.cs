/*
 * Checks the hashing of room passwords and of the delete tokens that guard deployments. Each pair
 * of methods makes a hash and then judges a text against it.
 */
using Cloud.Backend;

namespace Cloud.Tests.Backend;

public sealed class BackendSecretsTests
{
    [Fact]
    public void APasswordIsStoredSaltedAndStillRecognised()
    {
        string first = BackendSecrets.HashPassword("segredo"), second = BackendSecrets.HashPassword("segredo");

        // Equal passwords give different hashes, yet both match below. PasswordMatches receives
        // nothing but the two strings, so the salt must be part of the stored one.
        Assert.NotEqual(first, second);
        Assert.DoesNotContain("segredo", first);
        Assert.True(BackendSecrets.PasswordMatches("segredo", first));
        Assert.True(BackendSecrets.PasswordMatches("segredo", second));
        Assert.False(BackendSecrets.PasswordMatches("Segredo", first));
        Assert.False(BackendSecrets.PasswordMatches("", first));
    }

    [Fact]
    public void ARoomWithoutPasswordStoresNothingAndTakesOnlyTheEmptyOne()
    {
        Assert.Equal("", BackendSecrets.HashPassword(""));
        Assert.True(BackendSecrets.PasswordMatches("", ""));
        // A room stored without a password does not let a non-empty one through.
        Assert.False(BackendSecrets.PasswordMatches("x", ""));
    }

    [Fact]
    public void DeleteTokensAreFreshAndOnlyTheirOwnMatchesTheirHash()
    {
        string token = BackendSecrets.NewToken();
        string hash = BackendSecrets.HashToken(token);

        Assert.NotEqual(token, BackendSecrets.NewToken());
        Assert.True(token.Length >= 40);
        Assert.True(BackendSecrets.TokenMatches(token, hash));
        Assert.False(BackendSecrets.TokenMatches(token + "x", hash));
        // A missing token is answered with false rather than an exception, so callers can pass on
        // an absent header as it is.
        Assert.False(BackendSecrets.TokenMatches(null, hash));
        Assert.False(BackendSecrets.TokenMatches("", BackendSecrets.HashToken("")));
    }
}
