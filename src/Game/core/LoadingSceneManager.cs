using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Kits.Tween;

namespace Game.Core;

/// <summary>
/// The named loading operations and the loading screen over them: the screen shows while at least one operation
/// is active and hides one second after the last one is removed, unless another operation has started by then.
/// An id that is already active is ignored (the caller's operation is never started). In batch mode operations
/// run and complete but the screen is never touched.
/// </summary>
public sealed class LoadingSceneManager : Component
{
    public const float HideDelay = 1f;

    private readonly Dictionary<string, ILoadingSceneOperation> activeOperations = new(StringComparer.Ordinal);
    private LoadingScreenUI? _loadingScreen;
    private Tween? pendingHide;
    private bool hideStarted;
    private int completedThisShowing;

    public IReadOnlyDictionary<string, ILoadingSceneOperation> ActiveOperations => activeOperations;

    protected override void Awake() => ServiceLocator.Register(this);

    public void RegisterLoadingOperation(string operationId, ILoadingSceneOperation operation)
    {
        if (activeOperations.ContainsKey(operationId)) return;
        // Work that starts after the screen went away is a new showing; within the hide delay it joins the last one.
        if (activeOperations.Count == 0 && pendingHide is null) completedThisShowing = 0;
        activeOperations.Add(operationId, operation);
        operation.Start();
        CancelPendingHide();
        ShowLoadingScreen();
        StartRoutine(Monitor(operationId, operation));
    }

    public void UnregisterLoadingOperation(string operationId)
    {
        if (!activeOperations.Remove(operationId)) return;
        completedThisShowing++;
        if (activeOperations.Count == 0) ScheduleHide();
    }

    public bool TryGetLoadingOperation(string operationId, out ILoadingSceneOperation operation) =>
        activeOperations.TryGetValue(operationId, out operation!);

    public bool HasActiveOperations() => activeOperations.Count > 0;

    /// <summary>1 with nothing active, else the mean progress of the active operations, each kept within 0..1.</summary>
    public float GetOverallProgress()
    {
        if (activeOperations.Count == 0) return 1f;
        return activeOperations.Values.Average(o => Mathf.Clamp01(o.GetProgress()));
    }

    /// <summary>
    /// What the loading bar shows: the share of this showing's work that is done, each operation that ended since
    /// the screen came up counting as whole. It does not fall back when an operation ends; 1 with nothing active.
    /// </summary>
    public float GetShowingProgress()
    {
        if (activeOperations.Count == 0) return 1f;
        float done = completedThisShowing + activeOperations.Values.Sum(o => Mathf.Clamp01(o.GetProgress()));
        return done / (completedThisShowing + activeOperations.Count);
    }

    /// <summary>One line per active operation: "id: description (progress%)".</summary>
    public List<string> GetActiveOperationsInfo() =>
        activeOperations.Select(p => string.Format(CultureInfo.InvariantCulture, "{0}: {1} ({2:F1}%)",
            p.Key, p.Value.GetDescription(), p.Value.GetProgress() * 100f)).ToList();

    private LoadingScreenUI? LoadingScreen
    {
        get
        {
            if (!_loadingScreen.IsAlive()) _loadingScreen = UIManager.GetScreen<LoadingScreenUI>();
            return _loadingScreen;
        }
    }

    private IEnumerator Monitor(string operationId, ILoadingSceneOperation operation)
    {
        // Ends once the id no longer holds this operation, so an old monitor never removes a newer operation of the same id.
        while (activeOperations.TryGetValue(operationId, out var held) && held == operation)
        {
            if (operation.IsCompleted())
            {
                UnregisterLoadingOperation(operationId);
                yield break;
            }
            yield return null;
        }
    }

    private void ShowLoadingScreen()
    {
        if (Application.IsBatchMode) return;
        var screen = LoadingScreen;
        // A screen still fading out from an earlier hide counts as hidden: it must come back for the new work.
        if (screen is null || (screen.IsVisible && !hideStarted)) return;
        screen.Show();
        hideStarted = false;
    }

    private void ScheduleHide()
    {
        if (Application.IsBatchMode) return;
        CancelPendingHide();
        pendingHide = Tweens.Delay(HideDelay, HideIfIdle, unscaledTime: true).SetTarget(this);
    }

    private void HideIfIdle()
    {
        pendingHide = null;
        if (HasActiveOperations())
        {
            Debug.Log("[Loading Operation] Loading screen kept: an operation started before it hid");
            return;
        }
        var screen = LoadingScreen;
        if (screen is null || !screen.IsVisible) return;
        screen.Hide();
        hideStarted = true;
    }

    private void CancelPendingHide()
    {
        pendingHide?.Kill();
        pendingHide = null;
    }
}
