using Engine.Objects;

namespace Game.Core;

/// <summary>
/// Registry of services by the type named at the call (not the object's run-time type). A live scene object
/// holds its type against <see cref="Register{T}"/>; once destroyed, the next copy may take its place.
/// Every operation holds one lock, so lookups from other threads see a consistent map.
/// </summary>
public static class ServiceLocator
{
    private const string NullServiceMessage = "Não é possível registrar um serviço null.";
    private const string NotRegisteredMessage = "Service of type {0} not registered.";

    private static readonly Dictionary<Type, object> services = new();
    private static readonly object _lock = new();

    /// <summary>Stores <paramref name="svc"/> unless a live scene object already holds <typeparamref name="T"/>.</summary>
    public static bool Register<T>(T svc) where T : class
    {
        if (svc is null) throw new ArgumentNullException(nameof(svc), NullServiceMessage);
        lock (_lock)
        {
            if (services.TryGetValue(typeof(T), out var existing) && existing is EngineObject { Destroyed: false })
                return false;
            services[typeof(T)] = svc;
            return true;
        }
    }

    public static void RegisterOrReplace<T>(T svc) where T : class
    {
        if (svc is null) throw new ArgumentNullException(nameof(svc), NullServiceMessage);
        lock (_lock) services[typeof(T)] = svc;
    }

    /// <summary>The object stored under <typeparamref name="T"/>, as stored (even if it has since been destroyed).</summary>
    /// <exception cref="InvalidOperationException">when nothing is registered under <typeparamref name="T"/>.</exception>
    public static T Get<T>() where T : class
    {
        lock (_lock)
        {
            if (services.TryGetValue(typeof(T), out var svc) && svc is T typed) return typed;
        }
        throw new InvalidOperationException(string.Format(NotRegisteredMessage, typeof(T).FullName));
    }

    public static bool TryGet<T>(out T svc) where T : class
    {
        lock (_lock)
        {
            if (services.TryGetValue(typeof(T), out var found) && found is T typed)
            {
                svc = typed;
                return true;
            }
        }
        svc = null!;
        return false;
    }

    public static void Unregister<T>() where T : class
    {
        lock (_lock) services.Remove(typeof(T));
    }

    /// <summary>Forgets every entry; for tests that start a fresh world.</summary>
    internal static void Clear()
    {
        lock (_lock) services.Clear();
    }
}
