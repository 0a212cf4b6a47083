using System.Numerics;
using Engine.Objects;

namespace GameInput;

/// <summary>
/// Base of the game's own input providers (truck toggles, character, drone). Every provider joins
/// <see cref="Instances"/> when created and leaves it when destroyed; <see cref="CombinedInput{T}(Func{T, bool})"/>
/// and its siblings ask every live provider of one kind: yes-or-no answers stop at the first yes, so a later
/// provider's one-shot press waits for the next question.
/// </summary>
public abstract class InputProvider : Component
{
    public static List<InputProvider> Instances { get; } = new();

    public static int InstanceCount { get; private set; }

    protected override void Awake()
    {
        Instances.Add(this);
        InstanceCount++;
    }

    protected override void OnDestroy()
    {
        if (!Instances.Remove(this)) return;
        InstanceCount--;
    }

    internal static void ResetForTests()
    {
        Instances.Clear();
        InstanceCount = 0;
    }

    public static bool CombinedInput<T>(Func<T, bool> selector) where T : InputProvider
    {
        for (int i = 0; i < InstanceCount && i < Instances.Count; i++)
            if (Instances[i] is T provider && selector(provider)) return true;
        return false;
    }

    public static float CombinedInput<T>(Func<T, float> selector) where T : InputProvider
    {
        float sum = 0f;
        for (int i = 0; i < InstanceCount && i < Instances.Count; i++)
            if (Instances[i] is T provider) sum += selector(provider);
        return sum;
    }

    public static Vector2 CombinedInput<T>(Func<T, Vector2> selector) where T : InputProvider
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < InstanceCount && i < Instances.Count; i++)
            if (Instances[i] is T provider) sum += selector(provider);
        return sum;
    }
}
