/*
 * Turns static calls into registrations on the scene's loading manager, which starts each
 * operation, shows the loading screen and polls for completion. Scene loads end through that
 * polling, while third-party operations are opened under an id that other code later passes to
 * CompleteOperation, as with "menuScene" on the exit to the main menu.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;

namespace Game.Core;

/// <summary>
/// Opens and completes loading operations by id on the registered <see cref="LoadingSceneManager"/>. Without a
/// registered manager the calls log an error and open nothing.
/// </summary>
public static class LoadingSceneHelper
{
    private static LoadingSceneManager? _loadingSceneManager;

    /// <summary>
    /// The returned operation may not be the registered one: if the id is already active, the
    /// manager keeps the earlier operation and this one is never started. Finish the work by id
    /// rather than through the returned object.
    /// </summary>
    public static ThirdPartyLoadingOperation CreateThirdPartyOperation(string operationId, string description = "")
    {
        description ??= "";
        Debug.Log("[Loading Operation] Creating third party loading operation: " + operationId + " - " + description);
        var operation = new ThirdPartyLoadingOperation(description);
        Manager()?.RegisterLoadingOperation(operationId, operation);
        return operation;
    }

    public static void CompleteOperation(string operationId)
    {
        var manager = Manager();
        if (manager is null || !manager.TryGetLoadingOperation(operationId, out var operation)) return;
        Debug.Log("[Loading Operation] Completing operation: " + operationId);
        operation.Complete();
        // Removes the id at once instead of waiting for the manager's monitor, which then finds
        // the id gone and stops, so the operation is counted as done only once.
        manager.UnregisterLoadingOperation(operationId);
    }

    public static ILoadingSceneOperation? GetOperation(string operationId) =>
        Manager() is { } manager && manager.TryGetLoadingOperation(operationId, out var operation) ? operation : null;

    /// <summary>
    /// The fixed id admits one such load at a time: a second call while the first is active is
    /// dropped, even for another scene. Additive loads have their own id and can overlap with it.
    /// </summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode) =>
        Manager()?.RegisterLoadingOperation("loadingScene", new EngineSceneLoadingOperation(sceneName, mode));

    public static void LoadSceneAdditive(string sceneName) =>
        Manager()?.RegisterLoadingOperation("loadingAdditiveScene", new AdditiveSceneLoadingOperation(sceneName));

    /// <summary>Loads <paramref name="sceneName"/> as this client's local gameplay scene under the loading screen.</summary>
    public static void LoadLocalScene(string sceneName) =>
        Manager()?.RegisterLoadingOperation("loadingLocalScene", new LocalGameplaySceneLoadingOperation(sceneName));

    private static LoadingSceneManager? Manager()
    {
        // The cached manager is checked on every call because it can be destroyed while this
        // static field still refers to it; a dead one leads to a new lookup.
        if (_loadingSceneManager.IsAlive()) return _loadingSceneManager;
        if (ServiceLocator.TryGet(out LoadingSceneManager manager) && manager.IsAlive())
            return _loadingSceneManager = manager;
        Debug.LogError("[Loading Operation] No LoadingSceneManager is registered; the operation is not opened");
        return null;
    }

    internal static void ResetForTests() => _loadingSceneManager = null;
}
