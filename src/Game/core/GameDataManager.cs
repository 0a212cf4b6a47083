using System.Collections;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Storage;
using Game.Data.Fix;
using Game.Garage;
using Kits.SaveStore;

namespace Game.Core;

/// <summary>
/// Start-up hook that owns the save file "user.gc". On a game client it loads the progress (or starts a new game)
/// inside its start-up call, runs the repair chain 0.2 s later and then raises <see cref="OnLoadGame"/>, once.
/// Afterwards the progress is written only when a subsystem calls <see cref="SaveGame"/>. A save file that cannot
/// be read (or a folder in its place) is moved aside, never overwritten; a save that decrypts but holds nulls is
/// repaired (<see cref="ProgressRepair"/>); a failed write leaves the previous file as it was.
/// </summary>
public sealed class GameDataManager : GameInitialize
{
    public const string contentKey = "content_user";
    public const string VersionKey = "game_version";
    public const string SaveFileName = "user.gc";

    public const string StarterVehicleKey = "113HFRONTAL";
    public const int NewGameMoney = 100000;
    public const int NewGameMarvaxs = 5;

    /// <summary>The pause between the load and the repair chain.</summary>
    private const float RepairDelaySeconds = 0.2f;

    /// <summary>The text key of a load problem the player has yet to be told of.</summary>
    private static string? pendingLoadProblem;

    /// <summary>Raised once per run, when the progress is loaded or created and repaired.</summary>
    public static event Action? OnLoadGame;

    /// <summary>Raised at the start of a notified save, before anything is written: copy live state into the progress now.</summary>
    public static event Action? OnRequestSaveGame;

    /// <summary>Raised after a notified save has written the file.</summary>
    public static event Action? OnSaveGame;

    /// <summary>Raised after a notified save could not write the file (the previous file is kept).</summary>
    public static event Action? OnSaveGameFailed;

    /// <summary>The text the player reads when a save could not be written.</summary>
    public const string SaveFailedKey = "Texto.ErroSalvarProgresso";

    public static GameData CurrentGameData => GameDataContent.gameData;

    public override void OnInitGame() => FixOldGameData.ConvertOldFiles(() => StartRoutine(LoadGame()));

    /// <summary>
    /// The save that every subsystem calls after a change; with <paramref name="notify"/> the live state is gathered
    /// first and the save announced after. True when the file was written. A failed save tells the player with one
    /// error popup, unless <paramref name="reportFailure"/> is false: a caller that undoes its change (a purchase,
    /// a sale) says so in its own popup instead.
    /// </summary>
    public static bool SaveGame(bool notify, bool reportFailure = true)
    {
        Debug.Log("Salvando progresso");
        if (notify) OnRequestSaveGame?.Invoke();
        bool saved = Save(notify);
        if (!saved && reportFailure) PopupUI.ErrorMessage(Localization.GetText(SaveFailedKey), null);
        return saved;
    }

    /// <summary>
    /// Writes the version and the progress to "user.gc" in one replace; with <paramref name="notify"/> raises
    /// <see cref="OnSaveGame"/> after a successful write and <see cref="OnSaveGameFailed"/> after a failed one.
    /// True when the file was written.
    /// </summary>
    public static bool Save(bool notify)
    {
        try
        {
            var file = SaveFile.Open(Settings(SaveFileName));
            file.Save(VersionKey, Application.Version);
            file.Save(contentKey, CurrentGameData);
            file.Sync();
        }
        catch (Exception e) when (e is SaveDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Progress could not be saved to '{SaveFileName}'; the previous file is kept: {e.Message}");
            if (notify) OnSaveGameFailed?.Invoke();
            return false;
        }
        if (notify) OnSaveGame?.Invoke();
        return true;
    }

    /// <summary>The save-store settings for a file of the game: AES under the save password.</summary>
    public static SaveSettings Settings(string filePath) =>
        new(filePath, SaveEncryption.Aes, GameSaveSettings.Current.savePassword);

    private IEnumerator LoadGame()
    {
        PrepareSaveFolder(Settings(SaveFileName));
        if (!TryLoadSavedProgress())
        {
            Debug.Log("Nenhum progresso salvo encontrado, criando novo jogo");
            CreateNewGame();
        }
        // The first save's key and serializer are got ready on a pool thread now, so that save does not stall a frame.
        SaveStore.PrepareFirstWrite(contentKey, new GameData(), Settings(SaveFileName));
        yield return new WaitForSeconds(RepairDelaySeconds);
        var repair = FixOldGameData.Instance;
        if (repair.IsAlive())
        {
            repair.CheckAndFixGameData(RaiseLoadGame);
        }
        else
        {
            Debug.LogError("FixOldGameData is missing from the first scene; the progress is used without repair");
            RaiseLoadGame();
        }
    }

    private static void RaiseLoadGame()
    {
        // The interface wakes after the start-up hooks, so the player hears of a damaged save once loading is done.
        if (pendingLoadProblem is { } problem)
        {
            pendingLoadProblem = null;
            PopupUI.ErrorMessage(Localization.GetText(problem), null);
        }
        OnLoadGame?.Invoke();
    }

    private static bool TryLoadSavedProgress()
    {
        var settings = Settings(SaveFileName);
        try
        {
            if (Directory.Exists(settings.FullPath)) throw new IOException("a folder stands where the file should be");
            if (!SaveStore.KeyExists(contentKey, settings)) return false;
            Debug.Log("Carregando progresso salvo");
            SaveStore.LoadInto(contentKey, CurrentGameData, settings);
            RepairLoadedProgress();
            return true;
        }
        catch (Exception e) when (e is SaveDataException or IOException or UnauthorizedAccessException)
        {
            var aside = SetAside(settings.FullPath, out var moveError);
            bool restored = TryRestoreBackup(settings);
            pendingLoadProblem = restored ? "Texto.ProgressoRestaurado" : "Texto.ProgressoPerdido";
            var outcome = restored ? "the progress of the save before it was restored from the backup" : "a new game starts";
            ReportUnreadableSave(aside is not null
                ? $"Saved progress '{SaveFileName}' cannot be read ({e.Message}); it was moved to '{aside}' and {outcome}"
                : $"Saved progress '{SaveFileName}' cannot be read ({e.Message}) nor moved aside ({moveError}); {outcome} and saving fails until the file is removed");
            return restored;
        }
    }

    /// <summary>
    /// Clears what an interrupted run may have left: the temporary files of a cut-off save, and a folder where the
    /// backup belongs (it would stop every backup).
    /// </summary>
    private static void PrepareSaveFolder(SaveSettings settings)
    {
        foreach (var stray in SaveStore.SweepInterruptedWrites(settings))
            Debug.Log($"Removed '{stray}', left by a save that was cut off");
        if (!Directory.Exists(settings.BackupPath)) return;
        var backupName = Path.GetFileName(settings.BackupPath);
        var aside = SetAside(settings.BackupPath, out var moveError);
        Debug.LogWarning(aside is not null
            ? $"A folder stood where the backup '{backupName}' belongs; it was moved to '{aside}'"
            : $"A folder stands where the backup '{backupName}' belongs and cannot be moved aside ({moveError}); saves go on without a backup");
    }

    private static void RepairLoadedProgress()
    {
        foreach (var mend in ProgressRepair.Repair(CurrentGameData))
            Debug.LogWarning($"Saved progress repaired: {mend}");
    }

    /// <summary>Moves the unreadable file out of the way; the new name, or null with the reason.</summary>
    private static string? SetAside(string path, out string? error)
    {
        error = null;
        try
        {
            return Path.GetFileName(AtomicFile.MoveAside(path, DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Every write keeps the previous file as a backup: losing one save step beats losing the whole progress.</summary>
    private static bool TryRestoreBackup(SaveSettings settings)
    {
        var backup = Settings(settings.BackupPath);
        try
        {
            if (!File.Exists(backup.FullPath) || !SaveStore.KeyExists(contentKey, backup)) return false;
            SaveStore.LoadInto(contentKey, CurrentGameData, backup);
            RepairLoadedProgress();
            return true;
        }
        catch (Exception e) when (e is SaveDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The backup of the saved progress cannot be read either: {e.Message}");
            return false;
        }
    }

    private static void ReportUnreadableSave(string message) => Debug.LogError(message);

    private static void CreateNewGame()
    {
        var progress = CurrentGameData;
        progress.user.UserUID = Guid.NewGuid().ToString();
        progress.user.pMoney = NewGameMoney;
        progress.user.pMarvaxs = NewGameMarvaxs;
        if (progress.vehicleInventory.vehicles.Count > 0) return;

        var starter = VehicleDataListSO.GetDataList()?.GetVehicle(StarterVehicleKey);
        if (starter is null)
        {
            Debug.LogError($"The truck catalogue has no starter truck '{StarterVehicleKey}'; the new game starts without a truck");
            return;
        }
        var truck = VehicleInventoryManager.AddVehicleFromScriptable(starter);
        VehicleInventoryManager.SetPlayerSelectedVehicle(truck.saveKey);
    }
}
