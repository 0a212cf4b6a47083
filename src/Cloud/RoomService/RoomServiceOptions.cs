using System.Net;

namespace Cloud.RoomService;

/// <summary>
/// The room service's settings: the game versions it makes rooms for (<c>--room-versions A,B</c> or env
/// CLOUD_ROOM_VERSIONS; "1.0.0" by default) and the address a room server's maintenance listener binds
/// (<c>--room-listener-host</c>, 127.0.0.1 by default: only this machine's service reaches it).
/// </summary>
public sealed record RoomServiceOptions
{
    public IReadOnlySet<string> GameVersions { get; init; } = new HashSet<string> { "1.0.0" };

    public string ListenerHost { get; init; } = "127.0.0.1";

    /// <summary>The listener binds every interface ("*", "0.0.0.0" or "::").</summary>
    public bool ListenerOnEveryInterface => ListenerHost == "*" || (IPAddress.TryParse(ListenerHost, out var address) && (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)));

    public IPAddress ListenerBindAddress => ListenerOnEveryInterface ? IPAddress.Any : IPAddress.TryParse(ListenerHost, out var address) ? address : IPAddress.Loopback;

    /// <summary>A comma-separated version list; blanks are left out.</summary>
    public static IReadOnlySet<string> ParseVersions(string text) =>
        text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
}
