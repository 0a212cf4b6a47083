namespace Game.Hosting;

public sealed partial class HostBackendClient
{
    /// <summary>The body of a deploy request; the password travels in clear, over the backend's own transport.</summary>
    public sealed class DeployRequest
    {
        public string server_name = "";
        public string server_password = "";
        public string server_version = "";
        public List<string> tags = new();

        /// <summary>Never filled by the client.</summary>
        public string client_ip = "";

        public int max_players = 4;
    }

    public sealed class DeployResponse
    {
        /// <summary>"CREATING" when the backend accepted the deploy.</summary>
        public string status = "";

        public string server_id = "";
        public DeployResult result = new();
    }

    public sealed class DeployResult
    {
        public string server_id = "";
    }

    /// <summary>The backend's word on this app version.</summary>
    public sealed class ServerVersionResponse
    {
        public bool maintenance;
        public string maintenance_message = "";

        /// <summary>The server version rooms for this app version run, a build stamp.</summary>
        public string server_for_client = "";

        public bool accepted;
    }
}
