/*
 * Holds one writer and reader pair per closed type T in static fields. The Require methods return
 * the registered delegate, first trying built-ins and composition, and throw if none turns up.
 */
namespace Net.Serializing;

/// <summary>The writer and reader registered for one type; filled by <see cref="Serializers"/>.</summary>
internal static class Serializer<T>
{
    internal static Action<Writer, T>? Write;
    internal static Func<Reader, T>? Read;
    private static bool composed;

    public static Action<Writer, T> RequireWrite()
    {
        if (Write is null) TryFill();
        return Write ?? throw new InvalidOperationException($"No network writer is registered for {typeof(T).FullName}");
    }

    public static Func<Reader, T> RequireRead()
    {
        if (Read is null) TryFill();
        return Read ?? throw new InvalidOperationException($"No network reader is registered for {typeof(T).FullName}");
    }

    private static void TryFill()
    {
        Serializers.EnsureBuiltIns();
        if (Write is not null && Read is not null || composed) return;
        // Set before composing, so composition is tried once per type; a later Register still
        // takes effect.
        composed = true;
        Serializers.TryCompose<T>();
    }
}
