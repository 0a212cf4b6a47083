using Game.Hosting;

namespace Game.Devtools;

/// <summary>
/// <c>--server-list-preview</c>: the server browser over three sample rooms (one locked) with sample pings of
/// 38, 142 and 231 ms, one of each colour, to check its layout without a backend. It takes the host client's place
/// for the run; it lists, pings and accepts the version, and creates nothing.
/// </summary>
public sealed class ServerListPreview : HostClient
{
    public const string Option = "--server-list-preview";

    private static readonly Dictionary<string, int> SamplePings = new() { ["sa-east.preview"] = 38, ["us-east.preview"] = 142, ["eu-west.preview"] = 231 };

    protected override void Awake() => Instance = this;

    public override void ListMatch(Action<ServerList>? callback)
    {
        serverList = new ServerList
        {
            servers =
            [
                Room("Comboio Vantorra", 2, 6, true, "sa-east.preview"),
                Room("Estrada Real", 1, 4, false, "us-east.preview"),
                Room("Serra do Mar", 7, 10, false, "eu-west.preview"),
            ],
        };
        callback?.Invoke(serverList);
    }

    public override int GetPingMatch(MatchInfo match) => SamplePings.TryGetValue(match.fqdn, out int ping) ? ping : -1;

    public override void CheckVersion(Action<bool, string>? callback, string targetServerVersion) => callback?.Invoke(true, "");

    private static MatchInfo Room(string name, int players, int max, bool locked, string fqdn) => new()
    {
        server_id = "preview-" + fqdn,
        server_name = name,
        metadata = Engine.Web.RecordJson.ToJson(new MatchMetadata { max_players = max, current_players = players, has_password = locked }),
        version = DefaultServerVersion,
        status = "READY",
        fqdn = fqdn,
    };
}
