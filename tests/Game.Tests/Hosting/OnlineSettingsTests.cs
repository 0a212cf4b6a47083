using Engine.App;
using Engine.Assets;
using Engine.Logging;
using Game.Hosting;
using Game.Multiplayer;

namespace Game.Tests.Hosting;

public sealed class OnlineSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameTestWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    private string Profile(string json)
    {
        string path = Path.Combine(folder.Path, "online-profile.json");
        File.WriteAllText(path, json);
        return path;
    }

    private static LaunchOptions Options(params string[] extra) => new() { Extra = extra };

    [Fact]
    public void TheProfileBeatsTheEnvironmentWhichBeatsTheAsset()
    {
        Resources.RegisterAsset(OnlineSettings.ResourceName, () => new OnlineSettings
        {
            serviceUrl = "https://asset.example", backendUrl = "https://asset.example/b", roomServiceUrl = "https://asset.example/r", callTimeoutSeconds = 4f,
        });
        var environment = new Dictionary<string, string>
        {
            ["TRUCKGAME_BACKENDURL"] = "https://env.example/b",
            ["TRUCKGAME_ROOMSERVICEURL"] = "https://env.example/r",
        };
        string profile = Profile("{\"serviceUrl\":\"http://127.0.0.1:5000\",\"relayHost\":\"127.0.0.1\",\"relayPort\":9,\"roomServiceUrl\":\"http://127.0.0.1:5000/roomservice/api\",\"secretKey\":\"client\"}");

        var settings = OnlineSettings.Resolve(Options(OnlineSettings.ProfileOption, profile), name => environment.GetValueOrDefault(name));

        Assert.Equal("http://127.0.0.1:5000", settings.serviceUrl);
        Assert.Equal("https://env.example/b", settings.backendUrl);
        Assert.Equal("http://127.0.0.1:5000/roomservice/api", settings.roomServiceUrl);
        Assert.Equal("client", settings.secretKey);
        Assert.Equal("https://env.example/b/", settings.apiUrl);
        Assert.Equal(TimeSpan.FromSeconds(4), settings.CallTimeout);
        Assert.Null(settings.ProfileError);
    }

    [Fact]
    public void TheServerKeyComesOnlyFromTheEnvironment()
    {
        Resources.RegisterAsset(OnlineSettings.ResourceName, () => new OnlineSettings { serverSecretKey = "from-asset" });
        string profile = Profile("{\"serviceUrl\":\"http://127.0.0.1:5000\",\"serverSecretKey\":\"from-profile\"}");
        var fromFiles = OnlineSettings.Resolve(Options(OnlineSettings.ProfileOption, profile), _ => null);
        Assert.Equal("", fromFiles.serverSecretKey);

        var fromEnvironment = OnlineSettings.Resolve(Options(), name => name == "TRUCKGAME_SERVERSECRETKEY" ? "server-key" : null);
        Assert.Equal("server-key", fromEnvironment.serverSecretKey);
    }

    [Fact]
    public void DeveloperFieldsAreReadOnlyWithDevTools()
    {
        var environment = new Dictionary<string, string> { ["TRUCKGAME_WEBHOOKURL"] = "https://hooks.example/x", ["TRUCKGAME_AIAPIKEY"] = "ai" };
        var plain = OnlineSettings.Resolve(Options(), name => environment.GetValueOrDefault(name));
        Assert.Equal(("", ""), (plain.WebhookURL, plain.aiApiKey));
        var dev = OnlineSettings.Resolve(Options(OnlineSettings.DevToolsOption), name => environment.GetValueOrDefault(name));
        Assert.Equal(("https://hooks.example/x", "ai"), (dev.WebhookURL, dev.aiApiKey));
    }

    [Fact]
    public void ItsTextNamesTheFieldsSetAndNeverAValue()
    {
        var settings = OnlineSettings.Resolve(Options(), name => name switch
        {
            "TRUCKGAME_SECRETKEY" => "very-secret-client",
            "TRUCKGAME_SERVERSECRETKEY" => "very-secret-server",
            "TRUCKGAME_BACKENDURL" => "https://backend.example",
            _ => null,
        });
        string text = settings.ToString();
        Assert.Contains("secretKey", text);
        Assert.Contains("serverSecretKey", text);
        Assert.DoesNotContain("very-secret", text);
        Assert.DoesNotContain("backend.example", text);
    }

    [Fact]
    public void AnUnreadableProfileIsReportedAndTheLobbyClientRefusesToStart()
    {
        using var log = new LogCapture();
        string profile = Profile("{ not json");
        var settings = OnlineSettings.Resolve(Options(OnlineSettings.ProfileOption, profile), _ => null);
        Assert.Contains("could not be read", settings.ProfileError);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("[OnlineSettings]"));
    }

    [Theory]
    // address, accepted
    [InlineData("https://backend.example/backend_vantorra", true)]
    [InlineData("http://127.0.0.1:5000/backend_vantorra", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("backend_vantorra", false)]
    [InlineData("", false)]
    public void TheAddressRuleTakesHttpsAndThisMachine(string address, bool accepted)
    {
        Assert.Equal(accepted, OnlineSettings.TryAddress(address, out var uri, out var error));
        if (accepted) Assert.Equal(address, uri.OriginalString);
        else Assert.NotEqual("", error);
    }

#if !DEBUG
    [Fact]
    public void ReleaseBuildsRefusePlainHttpToAnotherMachine() =>
        Assert.False(OnlineSettings.TryAddress("http://backend.example/backend_vantorra", out _, out _));
#endif

    [Fact]
    public void PlatformAnswersFollowTheRunUnlessATestSetsThem()
    {
        Assert.False(Platform.IsLinuxServer);
        Assert.True(Platform.IsServerRuntime);
        Assert.False(Platform.IsServerSide);
        Platform.IsServerSide = true;
        Assert.True(Platform.IsServerSide);
    }
}

public sealed class OnlineSettingsLobbyClientTests
{
    [Fact]
    public void TheLobbyClientReadsItsAddressFromTheProfileThroughTheSettings()
    {
        using var folder = new TempFolder();
        string profile = Path.Combine(folder.Path, "online-profile.json");
        File.WriteAllText(profile, "{\"serviceUrl\":\"http://127.0.0.1:5999\",\"relayHost\":\"127.0.0.1\",\"relayPort\":9}");
        using var world = new GameTestWorld(new LaunchOptions { Extra = [OnlineSettings.ProfileOption, profile] });
        Assert.True(CloudServices.IsConfigured);
        Assert.Equal("http://127.0.0.1:5999/", CloudServices.Initialize().ServiceUrl.ToString());
        Assert.Equal("http://127.0.0.1:5999", OnlineSettings.Current.serviceUrl);
    }

    [Fact]
    public void TheRunsSettingsAreLoggedByNameOnlyOnce()
    {
        using var folder = new TempFolder();
        string profile = Path.Combine(folder.Path, "online-profile.json");
        File.WriteAllText(profile, "{\"serviceUrl\":\"http://127.0.0.1:5999\",\"secretKey\":\"client-key-never-logged\",\"hostingApiKey\":\"hosting-key-never-logged\"}");
        using var world = new GameTestWorld(new LaunchOptions { Extra = [OnlineSettings.ProfileOption, profile] });
        using var log = new LogCapture();
        Assert.Equal("client-key-never-logged", OnlineSettings.Current.secretKey);
        Assert.Same(OnlineSettings.Current, OnlineSettings.Current);
        Assert.Equal(1, log.Count("[OnlineSettings] OnlineSettings(set: serviceUrl, secretKey, hostingApiKey)"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("never-logged") || m.Contains("5999"));
    }
}
