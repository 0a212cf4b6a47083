using System.Diagnostics.CodeAnalysis;

namespace Engine.Objects;

/// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
public static class EngineObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.Destroyed;
}
