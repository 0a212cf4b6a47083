namespace Net.Scenes;

/// <summary>Network scenes were unloaded on the server (AsServer) or on this client.</summary>
public sealed record SceneUnloadEndEventArgs(bool AsServer, IReadOnlyList<string> SceneNames);
