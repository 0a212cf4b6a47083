using System.Numerics;
using Engine.Objects;

namespace Kits.VehiclePhysics.Input;

/// <summary>
/// Base of the components that answer input questions. Enabled providers are registered; a query combines every
/// registered provider of the asked kind: amounts and vectors are summed, yes-or-no answers are true when any
/// provider says yes.
/// </summary>
public abstract class InputProviderBase : Component
{
    private static readonly List<InputProviderBase> registered = new();

    /// <summary>The enabled providers, in the order they were enabled.</summary>
    public static IReadOnlyList<InputProviderBase> Registered => registered;

    /// <summary>True when the question answers yes for any provider of kind <typeparamref name="T"/>; the first yes ends the walk.</summary>
    public static bool CombinedInput<T>(Func<T, bool> question) where T : InputProviderBase
    {
        for (int i = 0; i < registered.Count; i++)
            if (registered[i] is T p && question(p)) return true;
        return false;
    }

    /// <summary>The sum of the answers of every provider of kind <typeparamref name="T"/>; 0 when there is none.</summary>
    public static float CombinedInput<T>(Func<T, float> question) where T : InputProviderBase
    {
        float sum = 0f;
        for (int i = 0; i < registered.Count; i++)
            if (registered[i] is T p) sum += Finite(question(p));
        return sum;
    }

    public static Vector2 CombinedInput<T>(Func<T, Vector2> question) where T : InputProviderBase
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < registered.Count; i++)
            if (registered[i] is T p)
            {
                var v = question(p);
                sum += new Vector2(Finite(v.X), Finite(v.Y));
            }
        return sum;
    }

    protected override void OnEnable() => registered.Add(this);

    protected override void OnDisable() => registered.Remove(this);

    /// <summary>A provider answering nonsense counts as answering 0.</summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
