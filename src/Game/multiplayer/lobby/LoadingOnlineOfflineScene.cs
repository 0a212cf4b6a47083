using Engine.Objects;

namespace Game.Multiplayer;

/// <summary>Marks the scene object that carries the online services' managers.</summary>
public sealed class LoadingOnlineOfflineScene : Component;
