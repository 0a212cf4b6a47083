namespace Engine.Scenes;

/// <summary>A scene load in progress. Progress stops at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene once it is built.</summary>
    public Scene? Scene { get; internal set; }

    internal int FramesLoading { get; set; }
}
