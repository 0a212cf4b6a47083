namespace Engine.UI;

/// <summary>
/// A list of listeners taking one value, called in the order they were added. A listener that throws is logged
/// and the rest still run.
/// </summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Logging.Debug.LogException(e, "interface event listener"); }
        }
    }
}
