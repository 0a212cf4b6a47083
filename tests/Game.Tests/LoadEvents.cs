/*
 * Lets tests check the order and timing of loads and saves: the constructor subscribes to
 * GameDataManager's static events, each handler adds a name and time to one shared list, and
 * Dispose unsubscribes.
 */
using Engine.Timing;
using Game.Core;

namespace Game.Tests;

/// <summary>Records the progress manager's events (with the game time of each) while it lives.</summary>
internal sealed class LoadEvents : IDisposable
{
    private readonly List<(string Name, double Time)> raised = new();

    public LoadEvents()
    {
        GameDataManager.OnLoadGame += Loaded;
        GameDataManager.OnRequestSaveGame += Requested;
        GameDataManager.OnSaveGame += Saved;
    }

    /// <summary>
    /// Runs after the request has been recorded, so the callback already finds it in Names.
    /// </summary>
    public Action? WhenRequested { get; set; }

    public Action? WhenSaved { get; set; }

    /// <summary>
    /// A copy made on each read; later events do not change a list already taken.
    /// </summary>
    public IReadOnlyList<string> Names => raised.Select(r => r.Name).ToList();

    public IReadOnlyList<double> LoadTimes => raised.Where(r => r.Name == "load").Select(r => r.Time).ToList();

    public void Clear() => raised.Clear();

    /// <summary>
    /// The static events would otherwise keep this recorder alive and recording into later tests.
    /// </summary>
    public void Dispose()
    {
        GameDataManager.OnLoadGame -= Loaded;
        GameDataManager.OnRequestSaveGame -= Requested;
        GameDataManager.OnSaveGame -= Saved;
    }

    private void Loaded() => raised.Add(("load", Time.TimeAsDouble));

    private void Requested()
    {
        raised.Add(("request", Time.TimeAsDouble));
        WhenRequested?.Invoke();
    }

    private void Saved()
    {
        raised.Add(("saved", Time.TimeAsDouble));
        WhenSaved?.Invoke();
    }
}
