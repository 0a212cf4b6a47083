using Engine.Scenes;

namespace Game.Core;

/// <summary>An engine scene load as a loading operation: it completes when the scene is built.</summary>
public sealed class EngineSceneLoadingOperation(string sceneName, LoadSceneMode loadMode) : ILoadingSceneOperation
{
    private SceneLoadOperation? asyncOperation;

    public float GetProgress() => asyncOperation?.Progress ?? 0f;

    public string GetDescription() => $"Loading scene: {sceneName} ({(loadMode == LoadSceneMode.Additive ? "Additive" : "Single")})";

    public bool IsCompleted() => asyncOperation is { IsDone: true };

    public void Start() => asyncOperation = SceneManager.LoadSceneAsync(sceneName, loadMode);

    public void Complete() { }
}
