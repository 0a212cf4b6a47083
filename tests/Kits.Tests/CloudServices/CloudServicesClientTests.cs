using System.Diagnostics;
using Kits.CloudServices;

namespace Kits.Tests.CloudServices;

public sealed class CloudServicesClientTests
{
    private static readonly Dictionary<string, DataObject> NoData = new();

    [Fact]
    public async Task ASignInToAServiceThatIsDownFailsAsUnreachable()
    {
        using var client = new CloudServicesClient(new Uri($"http://127.0.0.1:{CannedService.FreePort()}/"), TimeSpan.FromSeconds(5));

        var signIn = await Assert.ThrowsAsync<AuthenticationServiceException>(() => client.SignInAnonymouslyAsync(null));
        Assert.True(signIn.IsUnreachable);
        Assert.Contains("could not be reached", signIn.Message);
    }

    [Fact]
    public async Task AServiceThatNeverAnswersFailsAtTheCallTimeOut()
    {
        using var service = new CannedService(200, "{}", silent: true);
        var client = new CloudServicesClient(service.BaseAddress, TimeSpan.FromMilliseconds(600));
        var watch = Stopwatch.StartNew();

        var e = await Assert.ThrowsAsync<AuthenticationServiceException>(() => client.SignInAnonymouslyAsync(null));

        Assert.True(e.IsUnreachable);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 10);
    }

    // Columns: what the service answers, which call, the exception kind the game must see.
    [Theory]
    [InlineData(409, "LobbyFull", "join", typeof(LobbyServiceException))]
    [InlineData(404, "NotFound", "get", typeof(LobbyServiceException))]
    [InlineData(403, "Forbidden", "heartbeat", typeof(LobbyServiceException))]
    [InlineData(400, "ConnectionTypeUnavailable", "allocate", typeof(RelayServiceException))]
    [InlineData(404, "NotFound", "joincode", typeof(RelayServiceException))]
    [InlineData(429, "TooManyRequests", "joinrelay", typeof(RelayServiceException))]
    public async Task ErrorAnswersBecomeTheExceptionOfTheCallsServiceWithTheirCode(int status, string code, string call, Type kind)
    {
        using var service = new CannedService(status, $$"""{"status":{{status}},"code":"{{code}}","detail":"nope"}""");
        using var client = new CloudServicesClient(service.BaseAddress, TimeSpan.FromSeconds(5));
        await client.SignInAnonymouslyAsync(null);

        var e = await Assert.ThrowsAnyAsync<CloudServiceException>(() => Call(client, call));

        Assert.IsType(kind, e);
        Assert.Equal(status, e.Status);
        Assert.Equal(code, e.Code);
        Assert.DoesNotContain("secret", e.Message);
        Assert.Equal("Bearer secret-token-1", service.Requests.Single().Authorization);
    }

    [Fact]
    public async Task CallsBeforeSignInAreRefusedWithoutReachingTheService()
    {
        using var service = new CannedService(200, "{}");
        var client = new CloudServicesClient(service.BaseAddress);

        var e = await Assert.ThrowsAsync<LobbyServiceException>(() => client.GetLobbyAsync("l1"));

        Assert.Equal(401, e.Status);
        Assert.Empty(service.Requests);
    }

    [Fact]
    public async Task ATokenIsNoLongerUsedOnceItExpires()
    {
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using var service = new CannedService(200, "{}");
        var client = new CloudServicesClient(service.BaseAddress, utcNow: () => now);
        await client.SignInAnonymouslyAsync(null);
        Assert.True(client.IsSignedIn);
        Assert.Equal("p_1", client.PlayerId);

        now = now.AddSeconds(3600 - 30);

        Assert.False(client.IsSignedIn);
    }

    [Theory]
    [InlineData("https://services.example.com", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("127.0.0.1:5080", false)]
    [InlineData("", false)]
    public void OnlyHttpsOrThisMachineIsAnAddress(string text, bool accepted)
    {
        Assert.Equal(accepted, CloudServiceAddress.TryParse(text, out var address, out var error));
        if (accepted) Assert.EndsWith("/", address.AbsolutePath);
        else Assert.NotEmpty(error);
    }

#if !DEBUG
    [Fact]
    public void AReleaseBuildRefusesPlainHttpToAnotherMachine() =>
        Assert.False(CloudServiceAddress.TryParse("http://203.0.113.5:5080", out _, out _));
#endif

    [Fact]
    public void AProfileWithoutAServiceAddressIsRefusedWithItsReason()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, """{"relayHost":"127.0.0.1","relayPort":9000}""");
            Assert.Null(OnlineProfile.Load(path, out var error));
            Assert.Contains("no service address", error);
            File.WriteAllText(path, "not json");
            Assert.Null(OnlineProfile.Load(path, out error));
            File.WriteAllText(path, """{"serviceUrl":"http://127.0.0.1:5999","relayHost":"127.0.0.1","relayPort":9000}""");
            Assert.Equal(new OnlineProfile("http://127.0.0.1:5999", "127.0.0.1", 9000), OnlineProfile.Load(path, out _));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static Task Call(CloudServicesClient client, string call) => call switch
    {
        "join" => client.JoinLobbyByIdAsync("l1"),
        "get" => client.GetLobbyAsync("l1"),
        "heartbeat" => client.SendHeartbeatPingAsync("l1"),
        "allocate" => client.CreateAllocationAsync(3),
        "joincode" => client.GetJoinCodeAsync("a1"),
        "joinrelay" => client.JoinAllocationAsync("ABC123"),
        _ => client.CreateLobbyAsync("x", 2, false, NoData),
    };
}
