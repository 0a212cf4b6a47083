using Engine.App;
using Engine.Logging;
using Game.Hosting;
using Kits.CloudServices;

namespace Game.Multiplayer;

/// <summary>
/// The game's one client of the cloud services, made on first use from <see cref="OnlineSettings.serviceUrl"/>
/// (the local profile of <c>--online-profile FILE</c>, the environment or the settings asset). An address this build refuses, or none at all, fails the initialization
/// with the reason, and the next call tries again.
/// </summary>
public static class CloudServices
{
    public const string ProfileOption = "--online-profile";

    /// <summary>The client once initialized, or null.</summary>
    public static CloudServicesClient? Client { get; private set; }

    public static bool IsInitialized => Client is not null;

    /// <summary>True when some service address is given, so signing in at start-up is worth trying.</summary>
    public static bool IsConfigured =>
        Application.Options.ValueOf(ProfileOption) is not null || !string.IsNullOrWhiteSpace(OnlineSettings.Current.serviceUrl);

    /// <summary>Makes the client; throws an <see cref="AuthenticationServiceException"/> when no usable address is set.</summary>
    public static CloudServicesClient Initialize()
    {
        if (Client is not null) return Client;
        var settings = OnlineSettings.Current;
        if (settings.ProfileError is { } error) throw Unusable(error);
        if (!CloudServiceAddress.TryParse(settings.serviceUrl, out var address, out var reason))
            throw Unusable($"no usable online service address ({OnlineSettings.ResourceName} serviceUrl, {OnlineSettings.EnvironmentPrefix}SERVICEURL or {ProfileOption}): {reason}");
        Debug.Log($"[CloudServices] Serviços online em {address}");
        return Client = new CloudServicesClient(address, settings.CallTimeout);
    }

    private static AuthenticationServiceException Unusable(string reason) =>
        new(0, CloudServiceException.UnreachableCode, reason);

    internal static void ResetForTests()
    {
        Client?.Dispose();
        Client = null;
    }
}
