using Engine.Objects;

namespace Game.Data.Fix;

/// <summary>
/// The start-up conversion of older save files and the repair chain that runs on the loaded progress before the
/// load is announced. Saves written by this version are already in the current form, so both steps end at once
/// by calling their completion. The component sits in the first scene; the first copy created is the one used.
/// </summary>
public sealed class FixOldGameData : Component
{
    public static FixOldGameData? Instance { get; private set; }

    /// <summary>Converts older save files into "user.gc"; always calls <paramref name="onComplete"/>, within this call.</summary>
    public static void ConvertOldFiles(Action onComplete) => onComplete();

    /// <summary>Repairs the loaded progress, then calls <paramref name="onComplete"/>.</summary>
    public void CheckAndFixGameData(Action onComplete) => onComplete();

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }
}
