using System.Collections;
using Engine.Routines;
using Engine.Scenes;

namespace Game.Core;

/// <summary>
/// An additive scene load with a progress of its own: 0.1 at once, 0.3 after a short wait when the engine load
/// starts, then 0.3 plus 0.7 of the engine's progress, 1 when the scene is in. It runs on the registered
/// <see cref="LoadingSceneManager"/> and fails when there is none.
/// </summary>
public sealed class AdditiveSceneLoadingOperation(string sceneName) : ILoadingSceneOperation
{
    private const float FirstWait = 0.1f;

    private SceneLoadOperation? asyncOperation;
    private float customProgress;

    public float GetProgress() => customProgress;

    public string GetDescription() => "Loading additive scene: " + sceneName;

    public bool IsCompleted() => customProgress >= 1f;

    public void Start() => ServiceLocator.Get<LoadingSceneManager>().StartRoutine(Load());

    public void Complete() { }

    private IEnumerator Load()
    {
        customProgress = 0.1f;
        yield return new WaitForSeconds(FirstWait);
        customProgress = 0.3f;
        asyncOperation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        while (true)
        {
            if (asyncOperation.IsDone)
            {
                customProgress = 1f;
                yield break;
            }
            customProgress = 0.3f + 0.7f * asyncOperation.Progress;
            yield return null;
        }
    }
}
