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

    /// <summary>The address the relay binds: the advertised one when it is an address, else every interface.</summary>
    public IPAddress RelayBindAddress => IPAddress.TryParse(RelayHost, out var address) ? address : IPAddress.Any;

    public static CloudOptions FromArgs(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var options = new CloudOptions
        {
            Postgres = NonEmpty(environment("CLOUD_POSTGRES")),
            RelayKey = NonEmpty(environment("CLOUD_RELAY_KEY")),
        };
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

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
