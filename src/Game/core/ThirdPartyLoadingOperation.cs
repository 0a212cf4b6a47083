using Engine.Maths;

namespace Game.Core;

/// <summary>An operation that other code drives: it reports the progress it is given and completes when told to (or at progress 1).</summary>
public sealed class ThirdPartyLoadingOperation(string description) : ILoadingSceneOperation
{
    private float progress;
    private bool completed;

    public float GetProgress() => progress;

    public string GetDescription() => description;

    public bool IsCompleted() => completed;

    public void Start() { }

    /// <summary>Stores the progress clamped to 0..1; reaching 1 completes the operation.</summary>
    public void UpdateProgress(float newProgress)
    {
        progress = float.IsFinite(newProgress) ? Mathf.Clamp01(newProgress) : 0f;
        completed = progress >= 1f;
    }

    public void Complete()
    {
        completed = true;
        progress = 1f;
    }
}
