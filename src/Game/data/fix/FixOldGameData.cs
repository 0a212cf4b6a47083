using Engine.Objects;

namespace Game.Data.Fix;

/// <summary>
/// The start-up conversion of older save files and the repair chain that runs on the loaded progress before the
/// load is announced: legacy money moved into the balance, customization text converted, and the garage checked
/// for duplicate trucks and trailers. The component sits in the first scene; the first copy created is the one used.
/// </summary>
public sealed class FixOldGameData : Component
{
    public static FixOldGameData? Instance { get; private set; }

    /// <summary>The completion handed to the running repair chain.</summary>
    public static Action? completeFix;

    /// <summary>The duplicate check of the garage; without it the chain skips that step.</summary>
    public FixDuplicatedVehicles? fixDuplicatedVehicles;

    /// <summary>Converts older save files into "user.gc"; always calls <paramref name="onComplete"/>, within this call.</summary>
    public static void ConvertOldFiles(Action onComplete) => FixOldSaveFile.FixSaveFile(onComplete);

    /// <summary>Repairs the loaded progress, then calls <paramref name="onComplete"/>; the duplicate screen, when it opens, is not waited for.</summary>
    public void CheckAndFixGameData(Action onComplete)
    {
        completeFix = onComplete;
        FixOldMoney.Fix(null);
        if (FixCustomizationMigration.NeedFix()) FixCustomizationMigration.MigrateCustomizations(CheckDuplicates);
        else CheckDuplicates();
    }

    private void CheckDuplicates()
    {
        if (fixDuplicatedVehicles.IsAlive()) fixDuplicatedVehicles.CheckFixDuplicatedGarage();
        var complete = completeFix;
        completeFix = null;
        complete?.Invoke();
    }

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        completeFix = null;
    }
}
