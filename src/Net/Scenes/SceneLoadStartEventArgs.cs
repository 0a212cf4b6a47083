using Net.Connections;

namespace Net.Scenes;

/// <summary>A network scene load begins on the server (AsServer) or on this client.</summary>
public sealed record SceneLoadStartEventArgs(bool AsServer, IReadOnlyList<string> SceneNames, IReadOnlyList<NetworkConnection>? Connections);
