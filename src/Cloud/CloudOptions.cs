using System.Net;

namespace Cloud;

/// <summary>
/// How the service is started:
/// <c>--data-dir DIR</c> (its stored files; "cloud-data" beside the working directory by default),
/// <c>--port N</c> (0, the default, lets the system pick a free one; it listens on 127.0.0.1 only),
/// <c>--postgres "CONNSTRING"</c> or env CLOUD_POSTGRES (PostgreSQL instead of the SQLite file in the data folder),
/// <c>--relay-key KEY</c> or env CLOUD_RELAY_KEY (the key relay credentials are signed with; without one a random
/// key is kept in the data folder), <c>--relay-port N</c> (the relay's UDP port; 0 lets the system pick),
/// <c>--relay-host HOST</c> (the relay address handed to players; 127.0.0.1 by default, and the relay binds it
/// when it is an address of this machine), <c>--relay</c> (run the relay alone), <c>--no-relay</c> (serve without a
/// relay of its own, handing out the one at --relay-host and --relay-port), <c>--relay-withhold-udp</c> (tests:
/// allocations list no endpoint).
/// Keys and deployed servers: <c>--client-key</c>, <c>--server-key</c>, <c>--operator-key</c>, <c>--hosting-key</c>
/// (or env CLOUD_CLIENT_KEY, CLOUD_SERVER_KEY, CLOUD_OPERATOR_KEY, CLOUD_HOSTING_KEY; each missing one is generated
/// once into the data folder), <c>--game-build PATH</c> or env CLOUD_GAME_BUILD (the built game's TruckGame.dll;
/// found from the repository layout otherwise), <c>--max-servers N</c> or env CLOUD_MAX_SERVERS (running servers,
/// 8 by default), <c>--public-host HOST</c> (the address deployed servers are reached at, 127.0.0.1 by default).
/// The backend: <c>--backend-beacons FILE</c> (a JSON list of the regions' beacons, each with fqdn, host and location;
/// one beacon on the public host by default, and rooms carry the first beacon's fqdn).
/// </summary>
public sealed record CloudOptions
{
    public string DataDir { get; init; } = Path.GetFullPath("cloud-data");
    public int Port { get; init; }
    public string? Postgres { get; init; }
    public string? RelayKey { get; init; }
    public int RelayPort { get; init; }
    public string RelayHost { get; init; } = "127.0.0.1";
    public bool RelayOnly { get; init; }
    public bool NoRelay { get; init; }
    public bool WithholdUdp { get; init; }

    public string? ClientKey { get; init; }
    public string? ServerKey { get; init; }
    public string? OperatorKey { get; init; }
    public string? HostingKey { get; init; }

    /// <summary>The built game (TruckGame.dll) deployed servers run; null: found from the repository layout.</summary>
    public string? GameBuild { get; init; }

    /// <summary>How many deployed servers may run at once; a deploy beyond it is refused.</summary>
    public int MaxServers { get; init; } = DefaultMaxServers;

    /// <summary>The address players reach deployed servers at.</summary>
    public string PublicHost { get; init; } = "127.0.0.1";

    public const int DefaultMaxServers = 8;

    /// <summary>The beacons the backend lists; null: one on <see cref="PublicHost"/>.</summary>
    public IReadOnlyList<Backend.BeaconLocation>? BackendBeacons { get; init; }

    /// <summary>The address the relay binds: the advertised one when it is an address, else every interface.</summary>
    public IPAddress RelayBindAddress => IPAddress.TryParse(RelayHost, out var address) ? address : IPAddress.Any;

    /// <summary>The settings without their secrets: keys and the connection string show only whether they are set.</summary>
    public override string ToString() =>
        $"CloudOptions {{ DataDir = {DataDir}, Port = {Port}, Postgres = {IsSet(Postgres)}, RelayKey = {IsSet(RelayKey)}, RelayPort = {RelayPort}, " +
        $"RelayHost = {RelayHost}, RelayOnly = {RelayOnly}, NoRelay = {NoRelay}, ClientKey = {IsSet(ClientKey)}, ServerKey = {IsSet(ServerKey)}, " +
        $"OperatorKey = {IsSet(OperatorKey)}, HostingKey = {IsSet(HostingKey)}, GameBuild = {GameBuild}, MaxServers = {MaxServers}, PublicHost = {PublicHost} }}";

    private static string IsSet(string? secret) => secret is null ? "unset" : "set";

    public static CloudOptions FromArgs(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var options = new CloudOptions
        {
            Postgres = NonEmpty(environment("CLOUD_POSTGRES")),
            RelayKey = NonEmpty(environment("CLOUD_RELAY_KEY")),
            ClientKey = NonEmpty(environment("CLOUD_CLIENT_KEY")),
            ServerKey = NonEmpty(environment("CLOUD_SERVER_KEY")),
            OperatorKey = NonEmpty(environment("CLOUD_OPERATOR_KEY")),
            HostingKey = NonEmpty(environment("CLOUD_HOSTING_KEY")),
            GameBuild = NonEmpty(environment("CLOUD_GAME_BUILD")),
        };
        if (NonEmpty(environment("CLOUD_MAX_SERVERS")) is { } maxText)
            options = options with { MaxServers = ParseCount(maxText) ?? throw new ArgumentException($"CLOUD_MAX_SERVERS must be a whole number from 0 to 1000, not '{maxText}'") };
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--data-dir" when value is not null:
                    options = options with { DataDir = Path.GetFullPath(value) };
                    i++;
                    break;
                case "--port" when ParsePort(value) is { } port:
                    options = options with { Port = port };
                    i++;
                    break;
                case "--postgres" when value is not null:
                    options = options with { Postgres = NonEmpty(value) };
                    i++;
                    break;
                case "--relay-key" when value is not null:
                    options = options with { RelayKey = NonEmpty(value) };
                    i++;
                    break;
                case "--relay-port" when ParsePort(value) is { } relayPort:
                    options = options with { RelayPort = relayPort };
                    i++;
                    break;
                case "--relay-host" when !string.IsNullOrWhiteSpace(value):
                    options = options with { RelayHost = value.Trim() };
                    i++;
                    break;
                case "--client-key" when value is not null:
                    options = options with { ClientKey = NonEmpty(value) };
                    i++;
                    break;
                case "--server-key" when value is not null:
                    options = options with { ServerKey = NonEmpty(value) };
                    i++;
                    break;
                case "--operator-key" when value is not null:
                    options = options with { OperatorKey = NonEmpty(value) };
                    i++;
                    break;
                case "--hosting-key" when value is not null:
                    options = options with { HostingKey = NonEmpty(value) };
                    i++;
                    break;
                case "--game-build" when !string.IsNullOrWhiteSpace(value):
                    options = options with { GameBuild = Path.GetFullPath(value.Trim()) };
                    i++;
                    break;
                case "--max-servers" when ParseCount(value) is { } max:
                    options = options with { MaxServers = max };
                    i++;
                    break;
                case "--public-host" when !string.IsNullOrWhiteSpace(value):
                    options = options with { PublicHost = value.Trim() };
                    i++;
                    break;
                case "--backend-beacons" when !string.IsNullOrWhiteSpace(value):
                    options = options with { BackendBeacons = Backend.BackendBeacons.Load(value.Trim()) };
                    i++;
                    break;
                case "--relay":
                    options = options with { RelayOnly = true };
                    break;
                case "--no-relay":
                    options = options with { NoRelay = true };
                    break;
                case "--relay-withhold-udp":
                    options = options with { WithholdUdp = true };
                    break;
                default:
                    throw new ArgumentException($"Unknown or incomplete option '{args[i]}'");
            }
        }
        if (options.NoRelay && options.RelayPort == 0) throw new ArgumentException("--no-relay needs the relay's --relay-port");
        return options;
    }

    private static int? ParsePort(string? text) => int.TryParse(text, out int port) && port is >= 0 and <= 65535 ? port : null;

    private static int? ParseCount(string? text) => int.TryParse(text, out int count) && count is >= 0 and <= 1000 ? count : null;

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
