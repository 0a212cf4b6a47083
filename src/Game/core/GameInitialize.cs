using Engine.Objects;
using Engine.Scenes;

namespace Game.Core;

/// <summary>
/// Base of the start-up hooks under the <see cref="GameHolder"/>. The holder calls them once, in hierarchy order,
/// then forwards every scene load to them. Nothing else calls these.
/// </summary>
public abstract class GameInitialize : Component
{
    /// <summary>Start-up work on a game client.</summary>
    public virtual void OnInitGame() { }

    /// <summary>Start-up work on the dedicated server.</summary>
    public virtual void OnInitServer() { }

    /// <summary>A scene finished loading (after start-up only).</summary>
    public virtual void OnLoadScene(Scene scene, LoadSceneMode mode) { }
}
