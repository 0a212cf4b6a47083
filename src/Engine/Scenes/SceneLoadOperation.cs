namespace Engine.Scenes;

/// <summary>
/// A scene load in progress. Progress stops at 0.9 while <see cref="AllowSceneActivation"/> is false; a scene built
/// in stages reports the share of its build done instead, from 0 once activation begins.
/// </summary>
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

    /// <summary>Whether the scene's builder runs in stages and reports its own progress.</summary>
    internal bool Staged { get; init; }

    /// <summary>The builder's stages once activation began.</summary>
    internal IEnumerator<float>? Stages { get; set; }
}
