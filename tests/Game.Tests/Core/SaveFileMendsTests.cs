/*
 * Exercises how the game starts and saves when its data folder or password setting is in a bad
 * state. Each test first prepares the folder, mostly through WriteSave and the JSON builders, then
 * boots a GameTestWorld on it and inspects GameDataManager's static state, the captured log and
 * the files left behind. The preparation has to come before Boot, because loading, repairing,
 * moving aside and sweeping happen from there on. Several tests end with a save and read it back
 * from disk, to show that the folder is usable again.
 */
using Engine.Logging;
using Game.Core;
using Game.Garage;
using Kits.SaveStore;

namespace Game.Tests.Core;

/// <summary>Saves that decrypt but hold nulls, folders and leftovers where the save files belong, and an empty password setting.</summary>
public sealed class SaveFileMendsTests : IDisposable
{
    /// <summary>
    /// Written out here instead of being taken from GameSaveSettings; the empty-password test
    /// compares it with the game's own settings, so a changed default shows up there.
    /// </summary>
    private const string DefaultPassword = "pelicanroadmix7305";
    /// <summary>
    /// Has no customizationData, so a row using it also shows that a truck without that field loads
    /// with a record that is not null.
    /// </summary>
    private const string Truck = """{"saveKey":"k1","scriptableObjectKey":"R4406x4","fuelAmount":0.5}""";
    /// <summary>
    /// The id and the 777 are the marks by which the tests tell this progress from a new game.
    /// </summary>
    private const string Player = """{"UserUID":"old-player","pMoney":777}""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder, and both recorders are listening before the test body boots the game.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    private readonly LoadEvents events = new();

    /// <summary>
    /// Runs after the test body, whose "using" has already disposed the game; the folder goes last,
    /// once nothing here records any more.
    /// </summary>
    public void Dispose()
    {
        events.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private string SavePath => Path.Combine(data.Path, GameDataManager.SaveFileName);

    private SaveSettings SaveSettingsAt(string path) => new(path, SaveEncryption.Aes, DefaultPassword);

    /// <summary>Writes a "user.gc" the way the game does (encrypted under the default password) around the given progress JSON.</summary>
    private void WriteSave(string progressJson, string? path = null) =>
        SaveStore.SaveRaw(
            "{\"game_version\":{\"__type\":\"" + SaveTypeTag.Of<string>() + "\",\"value\":\"0.1.0\"}," +
            "\"content_user\":{\"__type\":\"" + SaveTypeTag.Of<GameData>() + "\",\"value\":" + progressJson + "}}",
            SaveSettingsAt(path ?? SavePath));

    /// <summary>
    /// Both arguments are pasted in as raw JSON, so the text null becomes a JSON null. The result
    /// must end with the closing brace: some rows cut it off with [..^1] to append a freteJob
    /// field.
    /// </summary>
    private static string Progress(string user, string garage) => $"{{\"user\":{user},\"vehicleInventory\":{garage}}}";

    /// <summary>
    /// Selects "k1", the saveKey of Truck, and leaves reboques out, so these rows also need a
    /// trailer list to be there after loading.
    /// </summary>
    private static string Garage(string vehicles) => $"{{\"selectedVehicle\":\"k1\",\"vehicles\":{vehicles}}}";

    /// <summary>The stored progress, then what must be true of the loaded one, and the repair logged.</summary>
    public static TheoryData<string, int, int, bool, string> NullSaves => new()
    {
        { Progress(Player, "null"), 777, 0, true, "the garage record was missing" },
        { Progress(Player, """{"selectedVehicle":"k1","vehicles":null,"reboques":null}"""), 777, 0, true, "the list of owned trucks was missing" },
        { Progress(Player, Garage($"[null,{Truck},null]")), 777, 1, true, "2 empty entries in the list of owned trucks dropped" },
        { Progress(Player, """{"reboques":[null]}"""), 777, 0, true, "1 empty entry in the list of owned trailers dropped" },
        { Progress("null", Garage($"[{Truck}]")), 0, 1, false, "the player record was missing" },
        { Progress("""{"UserUID":null,"pMoney":777}""", Garage($"[{Truck}]")), 777, 1, false, "the player id was missing" },
        { Progress("""{"UserUID":"","pMoney":777}""", Garage($"[{Truck}]")), 777, 1, false, "the player id was missing" },
        { Progress(Player, Garage($"[{Truck}]"))[..^1] + ",\"freteJob\":null}", 777, 1, true, "the current job record was missing; there is no current job" },
        { Progress(Player, Garage($"[{Truck}]"))[..^1] + ",\"freteJob\":{\"freteScriptableId\":\"x\",\"gameplayData\":null,\"reboqueData\":null}}", 777, 1, true, "the current job's progress record was missing" },
        { Progress(Player, Garage("""[{"saveKey":"k1","scriptableObjectKey":"R4406x4","fuelAmount":0.5,"customizationData":null}]""")), 777, 1, true, "truck 'k1' had no customization record" },
    };

    /// <summary>
    /// Each row damages one spot of the save and names the one repair expected for it; the shared
    /// checks then show that the rest came through. With [null, Truck, null], for example, one
    /// truck remains and the warning counts 2 dropped entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(NullSaves))]
    public void NullsInASaveThatDecryptsAreRepairedAtLoadLoggedAndTheRestKept(string progress, int money, int trucks, bool idKept, string repair)
    {
        WriteSave(progress);

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(1f);

        var loaded = GameDataManager.CurrentGameData;
        Assert.Equal(money, loaded.user.pMoney);
        Assert.Equal(trucks, loaded.vehicleInventory.vehicles.Count);
        // Passes trivially for the rows with no trucks. For the others it shows that the stored
        // truck itself was kept, not replaced by a fresh one.
        Assert.All(loaded.vehicleInventory.vehicles, t => Assert.Equal((0.5f, "k1"), (t.fuelAmount, t.saveKey)));
        Assert.All(loaded.vehicleInventory.vehicles, t => Assert.NotNull(t.customizationData));
        Assert.NotNull(loaded.vehicleInventory.reboques);
        Assert.NotNull(loaded.freteJob?.gameplayData);
        Assert.NotNull(loaded.freteJob.reboqueData);
        // A missing id cannot be recovered, so a new one is made, and all that can be checked is
        // that it is a GUID.
        if (idKept) Assert.Equal("old-player", loaded.user.UserUID);
        else Assert.True(Guid.TryParse(loaded.user.UserUID, out _));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Saved progress repaired: " + repair));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(log.Contains("Carregando progresso salvo"));
        // Comparing with the whole list also rules out a second load or any other recorded event.
        Assert.Equal(new[] { "load" }, events.Names);

        // Saving and reading back shows that the repaired progress can be stored and that a newly
        // made id is the one written to disk.
        Assert.True(GameDataManager.SaveGame(true));
        var saved = SaveStore.Load<GameData>(GameDataManager.contentKey, SaveSettingsAt(SavePath));
        Assert.Equal((loaded.user.UserUID, money, trucks), (saved.user.UserUID, saved.user.pMoney, saved.vehicleInventory.vehicles.Count));
    }

    /// <summary>
    /// The counterpart of the repair rows: a sound save must not produce a repair message, or the
    /// warnings would mean nothing.
    /// </summary>
    [Fact]
    public void ACompleteSaveIsLoadedWithoutAnyRepair()
    {
        WriteSave(Progress(Player, Garage($"[{Truck}]")));

        using var game = new GameTestWorld(dataPath: data.Path).Boot();

        Assert.Equal("old-player", GameDataManager.CurrentGameData.user.UserUID);
        Assert.DoesNotContain(log.Messages, m => m.Contains("repaired", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFolderWhereTheSaveShouldBeIsMovedAsideWithItsContentAndTheBackupTakesOver(bool backupExists)
    {
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "note.txt"), "mine");
        // The backup is a complete save under the same password; only its path differs, so it can
        // take the place of "user.gc" directly.
        if (backupExists) WriteSave(Progress(Player, Garage($"[{Truck}]")), SavePath + SaveSettings.BackupSuffix);

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(1f);

        var progress = GameDataManager.CurrentGameData;
        Assert.Equal(backupExists ? 777 : GameDataManager.NewGameMoney, progress.user.pMoney);
        Assert.Equal(backupExists, progress.user.UserUID == "old-player");
        // The folder is renamed, not deleted: exactly one directory with the new name exists, and
        // the player's own note is still in it.
        var aside = Assert.Single(Directory.GetDirectories(data.Path, "user.gc.corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "note.txt")));
        // One error has to carry both the reason and the new folder name, so that the log alone
        // tells where the content went.
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'user.gc' cannot be read (a folder stands where the file should be)", error.Message);
        Assert.Contains(Path.GetFileName(aside), error.Message);
        Assert.Equal(backupExists
                ? "Seu progresso salvo estava danificado. O jogo voltou ao salvamento anterior."
                : "Seu progresso salvo estava danificado e foi guardado à parte. Um novo jogo foi iniciado.",
            ServiceLocator.Get<PopupUI>().messageText!.Content);

        // Would fail if the folder still occupied the path, since the save has to become a file of
        // that name.
        Assert.True(GameDataManager.SaveGame(false));
        Assert.Equal(progress.user.UserUID, SaveStore.Load<GameData>(GameDataManager.contentKey, SaveSettingsAt(SavePath)).user.UserUID);
    }

    [Fact]
    public void AFolderWhereTheBackupShouldBeIsMovedAsideAtStartSoSavesKeepTheirBackup()
    {
        WriteSave(Progress(Player, Garage($"[{Truck}]")));
        var backup = SavePath + SaveSettings.BackupSuffix;
        Directory.CreateDirectory(backup);

        using var game = new GameTestWorld(dataPath: data.Path).Boot();

        Assert.Equal("old-player", GameDataManager.CurrentGameData.user.UserUID);
        Assert.Single(Directory.GetDirectories(data.Path, "user.gc.bak.corrupt-*"));
        Assert.True(log.Contains("A folder stood where the backup 'user.gc.bak' belongs; it was moved to 'user.gc.bak.corrupt-"));
        // The save itself was readable and no progress was at risk, so the move is logged below
        // error level, unlike a folder in place of "user.gc".
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

        // Makes the two generations differ: after the save "user.gc" holds 1, and the backup must
        // hold the 777 that was stored before.
        GameDataManager.CurrentGameData.user.pMoney = 1;
        Assert.True(GameDataManager.SaveGame(false));
        Assert.Equal(777, SaveStore.Load<GameData>(GameDataManager.contentKey, SaveSettingsAt(backup)).user.pMoney);
    }

    [Fact]
    public void TemporaryFilesOfASaveCutOffInAnEarlierRunAreSweptAtStart()
    {
        WriteSave(Progress(Player, Garage($"[{Truck}]")));
        // One leftover belongs to the save and one to its backup, as both kinds have to be
        // recognised by name.
        var strays = new[] { $".user.gc.{int.MaxValue}.{Guid.NewGuid():N}.tmp", $".user.gc.bak.{int.MaxValue}.{Guid.NewGuid():N}.tmp" };
        foreach (var stray in strays) File.WriteAllText(Path.Combine(data.Path, stray), "half a save");

        using var game = new GameTestWorld(dataPath: data.Path).Boot();

        Assert.Equal("old-player", GameDataManager.CurrentGameData.user.UserUID);
        Assert.All(strays, stray => Assert.False(File.Exists(Path.Combine(data.Path, stray))));
        Assert.All(strays, stray => Assert.True(log.Contains($"Removed '{stray}', left by a save that was cut off")));
    }

    [Theory]
    [InlineData("""{"savePassword":""}""")]
    [InlineData("""{"savePassword":null}""")]
    public void AnEmptySavePasswordSettingCountsAsNotSet(string setting)
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(Path.Combine(assets.Path, "config"));
        File.WriteAllText(Path.Combine(assets.Path, "config", "GameSaveSettings.json"), setting);

        using var game = new GameTestWorld(dataPath: data.Path, assetsPath: assets.Path).Boot();

        // Two saves but a single warning expected below: the setting is reported once, not at each
        // save.
        Assert.True(GameDataManager.SaveGame(false));
        Assert.True(GameDataManager.SaveGame(false));
        Assert.Equal(DefaultPassword, GameDataManager.Settings(GameDataManager.SaveFileName).Password);
        // The key can be found with the default password, which shows what the file was really
        // encrypted with, beyond what the settings report.
        Assert.True(SaveStore.KeyExists(GameDataManager.contentKey, SaveSettingsAt(SavePath)));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("empty savePassword"));
    }

    [Fact]
    public void ASavePasswordThatIsSetIsUsed()
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(Path.Combine(assets.Path, "config"));
        File.WriteAllText(Path.Combine(assets.Path, "config", "GameSaveSettings.json"), """{"savePassword":"otherpassword0000"}""");

        using var game = new GameTestWorld(dataPath: data.Path, assetsPath: assets.Path).Boot();

        Assert.True(GameDataManager.SaveGame(false));
        // Opens the file with the configured password, so a setting that was read but not applied
        // would fail here.
        Assert.True(SaveStore.KeyExists(GameDataManager.contentKey, new SaveSettings(SavePath, SaveEncryption.Aes, "otherpassword0000")));
        Assert.DoesNotContain(log.Messages, m => m.Contains("savePassword", StringComparison.Ordinal));
    }
}
