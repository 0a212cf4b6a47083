namespace Game.Core;

/// <summary>A piece of work the loading screen covers, under an id in <see cref="LoadingSceneManager"/>.</summary>
public interface ILoadingSceneOperation
{
    /// <summary>0..1.</summary>
    float GetProgress();

    string GetDescription();

    bool IsCompleted();

    /// <summary>Begins the work; called once, when the operation is registered.</summary>
    void Start();

    /// <summary>Finishes the work from outside.</summary>
    void Complete();
}
