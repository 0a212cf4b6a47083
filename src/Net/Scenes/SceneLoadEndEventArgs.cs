using Engine.Scenes;
using Net.Connections;

namespace Net.Scenes;

/// <summary>
/// A network scene load finished on the server (AsServer) or on this client. <see cref="Connections"/> is null for
/// a global load and lists the connections of a connection-scoped one (empty when the server loaded it for itself).
/// </summary>
public sealed record SceneLoadEndEventArgs(
    bool AsServer, IReadOnlyList<string> SceneNames, IReadOnlyList<Scene> LoadedScenes, IReadOnlyList<NetworkConnection>? Connections);
