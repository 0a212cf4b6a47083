namespace Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged and the rest
/// still run; listeners added or removed while it is raised take effect from the next raise.
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Logging.Debug.LogException(e, "interface event listener"); }
        }
    }
}
