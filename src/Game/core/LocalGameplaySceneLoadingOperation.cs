using System.Collections;
using Engine.Routines;
using Game.Multiplayer;

namespace Game.Core;

/// <summary>
/// A local gameplay scene load as a loading operation: one second after it starts it has the registered
/// <see cref="LocalSceneManager"/> load the scene, and it completes one second after that load has finished. It
/// runs on the registered <see cref="LoadingSceneManager"/> and fails when either service is missing.
/// </summary>
public sealed class LocalGameplaySceneLoadingOperation(string sceneName) : ILoadingSceneOperation
{
    private const float Wait = 1f;

    private float progress;

    public float GetProgress() => progress;

    public string GetDescription() => "Loading additive scene: " + sceneName;

    public bool IsCompleted() => progress >= 1f;

    public void Start() => ServiceLocator.Get<LoadingSceneManager>().StartRoutine(Load());

    public void Complete() { }

    private IEnumerator Load()
    {
        progress = 0f;
        var localScenes = ServiceLocator.Get<LocalSceneManager>();
        yield return new WaitForSeconds(Wait);
        bool loaded = false;
        localScenes.LoadScene(sceneName, () => loaded = true);
        while (!loaded) yield return null;
        yield return new WaitForSeconds(Wait);
        progress = 1f;
    }
}
