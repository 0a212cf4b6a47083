using Game.Hosting;

namespace Game.Tests.Hosting;

/// <summary>
/// A host client that answers from a script, so the screens can be driven without a backend: version checks
/// answer at once (or are held), creations and checks are recorded, the list and the pings are given.
/// </summary>
internal sealed class ScriptedHostClient : HostClient
{
    public bool VersionAccepted = true;
    public string VersionMessage = "";

    /// <summary>When false, a version check waits in <see cref="HeldVersionCheck"/> for the test to answer it.</summary>
    public bool AnswerVersionAtOnce = true;

    public Action<bool, string>? HeldVersionCheck;
    public readonly List<string> VersionTargets = new();
    public readonly List<(string Name, int Players, string Password)> Started = new();
    public readonly List<string> Checked = new();
    public Action<MatchInfo?>? PendingCheck;
    public ServerList Rooms = new();
    public readonly Dictionary<string, int> Pings = new();
    public int StopCount;
    public int TickCount;

    protected override void Awake() => Instance = this;

    public override void CheckVersion(Action<bool, string>? callback, string targetServerVersion)
    {
        VersionTargets.Add(targetServerVersion);
        if (AnswerVersionAtOnce) callback?.Invoke(VersionAccepted, VersionMessage);
        else HeldVersionCheck = callback;
    }

    public override void StartMatch(string server_name, int maxPlayers, string password) => Started.Add((server_name, maxPlayers, password));

    public override void CheckMatch(Action<MatchInfo?>? callback, string server_id)
    {
        Checked.Add(server_id);
        PendingCheck = callback;
    }

    public override void ListMatch(Action<ServerList>? callback)
    {
        serverList = Rooms;
        callback?.Invoke(serverList);
    }

    public override int GetPingMatch(MatchInfo match) => Pings.TryGetValue(match.fqdn, out int ping) ? ping : -1;

    public override void StopActions() => StopCount++;

    public override void Tick() => TickCount++;

    /// <summary>A room record as the backend lists it; <paramref name="metadata"/> is the metadata text as it stands.</summary>
    public static MatchInfo Room(string name, string metadata, string fqdn = "", string id = "") => new()
    {
        server_id = id.Length > 0 ? id : "id-" + name,
        server_name = name,
        address = "127.0.0.1",
        port = 7000,
        metadata = metadata,
        version = "25.12.11-13.48.11-UTC",
        status = "READY",
        fqdn = fqdn,
    };

    public static string Metadata(int current, int max, bool password) =>
        $$"""{"max_players":{{max}},"current_players":{{current}},"has_password":{{(password ? "true" : "false")}}}""";
}
