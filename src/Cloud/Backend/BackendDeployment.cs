namespace Cloud.Backend;

/// <summary>
/// What deployed servers are told beside their room: where they are reached (<see cref="PublicHost"/>, and the
/// beacon name <see cref="RoomFqdn"/> their rooms carry), where the backend is and the key they register with.
/// </summary>
public sealed record BackendDeployment(string PublicHost, string RoomFqdn, Func<string> BackendUrl, string ServerKey)
{
    /// <summary>The game reads its backend address from this variable.</summary>
    public const string BackendUrlVariable = "TRUCKGAME_BACKENDURL";

    /// <summary>The game reads its server key only from this variable.</summary>
    public const string ServerKeyVariable = "TRUCKGAME_SERVERSECRETKEY";
}
