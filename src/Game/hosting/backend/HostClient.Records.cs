namespace Game.Hosting;

public partial class HostClient
{
    /// <summary>One dedicated room as the backend describes it; keys are the field names, in this order.</summary>
    public sealed class MatchInfo
    {
        public string server_id = "";
        public string server_name = "";
        public string address = "";
        public int port;

        /// <summary>A JSON document of <see cref="MatchMetadata"/>, held as text.</summary>
        public string metadata = "";

        public string last_ping = "";
        public string version = "";
        public List<string> tags = new();

        /// <summary>"READY", "FAILED", "ERROR" or another, not yet ready, value.</summary>
        public string status = "";

        /// <summary>The host name under which the room's beacon ping is looked up.</summary>
        public string fqdn = "";
    }

    /// <summary>What the dedicated server tells of itself in its room's metadata.</summary>
    public sealed class MatchMetadata
    {
        public int max_players;
        public int current_players;
        public bool has_password;
    }

    /// <summary>The last fetched room list; never without a list.</summary>
    public sealed class ServerList
    {
        public List<MatchInfo> servers = new();
    }
}
