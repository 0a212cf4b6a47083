using System.Globalization;
using Engine.Logging;
using Game.Core;
using Kits.SaveStore;

namespace Game.Data.Fix;

/// <summary>
/// Brings the progress of the two older save files ("data.gc", then "SaveFile.es3") into "user.gc", once. The
/// merged progress is written and read back before anything old is deleted, so a failed write loses nothing and
/// the conversion runs again at the next start. A "user.gc" the merge replaces is kept as a dated copy first. An
/// old file that cannot be read is renamed aside and left out; only a file that was read is deleted.
/// </summary>
public static class FixOldSaveFile
{
    public const string savefilename_datagc = "data.gc";
    public const string savefilename_SaveFile = "SaveFile.es3";
    public const string contentKey = "content_user";
    public const string assemblyOld = "GameData,GameContentScripts";

    /// <summary>The catalogue key of the truck every older game started with.</summary>
    public const string OldStarterKey = "R4406x4";
    public const int OldStarterMoney = 100000;
    public const int StarterBonusMoney = 30000;
    public const int StarterBonusMarvaxs = 1;

    /// <summary>The tag under which our save store knows <see cref="GameData"/>.</summary>
    public static string assemblyNew => SaveTypeTag.Of<GameData>();

    private static string SavePassword => GameSaveSettings.Current.savePassword;

    private static string LegacyPassword => GameSaveSettings.Current.legacyPassword;

    /// <summary>Converts whatever old files there are, then calls <paramref name="onComplete"/> (always, within this call).</summary>
    public static void FixSaveFile(Action onComplete)
    {
        bool olderExists = Exists(savefilename_datagc);
        bool newerExists = Exists(savefilename_SaveFile);
        if (!olderExists && !newerExists)
        {
            onComplete();
            return;
        }
        Debug.Log("Convertendo arquivos de progresso antigos");
        var oldData = olderExists ? TryProcess(savefilename_datagc, SavePassword) : null;
        var newData = newerExists ? TryProcess(savefilename_SaveFile, LegacyPassword) : null;
        if (oldData is not null || newData is not null) MergeAndWrite(oldData, newData);
        onComplete();
    }

    /// <summary>Reads one old file: its text decrypted, the old root tag rewritten to ours, then its progress.</summary>
    /// <exception cref="SaveDataException">when the file cannot be decrypted or is not a save of the progress.</exception>
    public static GameData ProcessOldFile(string path, string password)
    {
        var text = SaveStore.LoadRawString(GetSettings(path, password, SaveEncryption.Aes));
        text = text.Replace(assemblyOld, assemblyNew, StringComparison.Ordinal);
        var file = new SaveFile(SaveStore.TextEncoding.GetBytes(text), GetSettings(path, password, SaveEncryption.None));
        var data = new GameData();
        try
        {
            file.LoadInto(contentKey, data);
        }
        catch (KeyNotFoundException e)
        {
            throw new SaveDataException(e.Message, e);
        }
        return data;
    }

    /// <summary>
    /// Makes the newer progress (else the older) the progress. With both, an untouched older starter game adds a
    /// bonus instead of its content; otherwise the older money is added, its first starter truck dropped, and the
    /// trucks and trailers become the older ones followed by the newer ones.
    /// </summary>
    public static void PerformMerge(GameData? oldData, GameData? newData)
    {
        var progress = newData ?? oldData;
        if (progress is null) return;
        GameDataContent.gamedata = progress;
        if (oldData is null || newData is null) return;

        var older = oldData.vehicleInventory;
        var user = progress.user;
        if (oldData.user.Money == OldStarterMoney && older.vehicles.Count == 1 && older.vehicles[0].scriptableObjectKey == OldStarterKey)
        {
            user.pMoney += StarterBonusMoney;
            user.pMarvaxs += StarterBonusMarvaxs;
            return;
        }
        user.pMoney += oldData.user.Money;
        int starter = older.vehicles.FindIndex(v => v.scriptableObjectKey == OldStarterKey);
        if (starter >= 0) older.vehicles.RemoveAt(starter);
        var newer = progress.vehicleInventory;
        newer.vehicles = [.. older.vehicles, .. newer.vehicles];
        newer.reboques = [.. older.reboques, .. newer.reboques];
    }

    /// <summary>The save-store settings of a file in the save folder, with the given encryption and password.</summary>
    public static SaveSettings GetSettings(string path, string password, SaveEncryption encryption) =>
        encryption == SaveEncryption.None ? new SaveSettings(path) : new SaveSettings(path, encryption, password);

    private static bool Exists(string name) => File.Exists(FullPath(name));

    private static string FullPath(string name) => new SaveSettings(name).FullPath;

    /// <summary>The file's progress (mended like a loaded save), or null when it cannot be read: then it is renamed aside.</summary>
    private static GameData? TryProcess(string name, string password)
    {
        try
        {
            var data = ProcessOldFile(name, password);
            foreach (var mend in ProgressRepair.Repair(data)) Debug.LogWarning($"Old save '{name}' repaired: {mend}");
            return data;
        }
        catch (Exception e) when (e is SaveDataException or IOException or UnauthorizedAccessException)
        {
            var aside = Rename(FullPath(name), "unreadable", out var moveError);
            Debug.LogError(aside is not null
                ? $"Old save '{name}' cannot be read ({e.Message}); it was moved to '{aside}' and is left out of the conversion"
                : $"Old save '{name}' cannot be read ({e.Message}) nor moved aside ({moveError}); it is left out of the conversion");
            return null;
        }
    }

    private static void MergeAndWrite(GameData? oldData, GameData? newData)
    {
        var before = GameDataContent.gamedata;
        var userSave = FullPath(GameDataManager.SaveFileName);
        if (File.Exists(userSave) && !KeepDatedCopy(userSave))
        {
            Debug.LogError("The old saves are not converted this time: the current progress could not be kept aside first");
            return;
        }
        PerformMerge(oldData, newData);
        var merged = GameDataContent.gamedata;
        if (!GameDataManager.Save(false) || !ReadsBack(merged))
        {
            // Nothing old is deleted, so the next start converts again from the same files.
            GameDataContent.gamedata = before;
            Debug.LogError("The merged progress could not be written to 'user.gc'; the old saves are kept and converted again at the next start");
            return;
        }
        if (oldData is not null) Delete(savefilename_datagc);
        if (newData is not null) Delete(savefilename_SaveFile);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Arquivos antigos convertidos: {0} caminhões, {1} reboques, saldo {2}",
            merged.vehicleInventory.vehicles.Count, merged.vehicleInventory.reboques.Count, merged.user.pMoney));
    }

    /// <summary>True when "user.gc" now holds the merged garage and balance.</summary>
    private static bool ReadsBack(GameData merged)
    {
        try
        {
            var settings = GameDataManager.Settings(GameDataManager.SaveFileName);
            var stored = SaveStore.Load<GameData>(GameDataManager.contentKey, settings);
            return stored.user.pMoney == merged.user.pMoney
                   && stored.vehicleInventory.vehicles.Count == merged.vehicleInventory.vehicles.Count
                   && stored.vehicleInventory.reboques.Count == merged.vehicleInventory.reboques.Count;
        }
        catch (Exception e) when (e is SaveDataException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The merged progress does not read back from 'user.gc': {e.Message}");
            return false;
        }
    }

    /// <summary>The save store's single backup is replaced by the next save, so the replaced progress gets a copy of its own.</summary>
    private static bool KeepDatedCopy(string path)
    {
        try
        {
            var copy = DatedName(path, "before-merge");
            File.Copy(path, copy);
            Debug.Log($"The progress in '{Path.GetFileName(path)}' is kept as '{Path.GetFileName(copy)}' before the old saves are merged into it");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"'{Path.GetFileName(path)}' could not be copied aside: {e.Message}");
            return false;
        }
    }

    private static void Delete(string name)
    {
        try
        {
            File.Delete(FullPath(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Old save '{name}' was converted but could not be deleted ({e.Message}); remove it, or it is merged again at the next start");
        }
    }

    /// <summary>Renames a file to "name.&lt;what&gt;-&lt;UTC time&gt;"; the new file name, or null with the reason.</summary>
    private static string? Rename(string path, string what, out string? error)
    {
        error = null;
        try
        {
            var target = DatedName(path, what);
            File.Move(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static string DatedName(string path, string what)
    {
        var stamp = $"{path}.{what}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        var target = stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{stamp}-{n}";
        return target;
    }
}
