using Engine.Logging;

namespace Game.Menus;

/// <summary>
/// The components told of every settings application, in registration order and each at most once. It holds
/// plain references: a listener unregisters itself when it is disabled or destroyed. A broadcast tells the
/// listeners registered when it began; one that throws is logged and the others are still told.
/// </summary>
public static class SettingsListeners
{
    private static readonly List<ISettingsListener> registered = new();

    public static IReadOnlyList<ISettingsListener> listeners => registered;

    public static void RegisterListener(ISettingsListener listener)
    {
        if (listener is not null && !registered.Contains(listener)) registered.Add(listener);
    }

    public static void UnregisterListener(ISettingsListener listener) => registered.Remove(listener);

    public static void NotifyListeners(GameSettings settings)
    {
        foreach (var listener in registered.ToArray())
        {
            if (listener is null) continue;
            try
            {
                listener.OnSettingsUpdated(settings);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"settings listener {listener.GetType().Name}");
            }
        }
    }

    internal static void ResetForTests() => registered.Clear();
}
