/*
 * Runs the built game on a temporary data folder that was damaged beforehand, then checks what the
 * run printed and what it left on disk. Both tests take the same path: WriteSave, Progress and
 * plain file calls lay out the damage, RealGame.Start plays 600 frames, and the asserts read the
 * output before opening the save with LoadSave. WriteSave and LoadSave share SaveSettingsAt,
 * because a save can only be read back with the encryption and password it was written with.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using Game.Core;
using Game.Menus;
using Kits.SaveStore;

namespace Game.Tests.Core;

/// <summary>
/// The built game started on a data folder left in a bad state (a save holding nulls, folders where files belong,
/// a cut-off save, a wrong-typed setting): it must reach the drive, report only what it has to, and keep everything.
/// </summary>
public sealed class DamagedDataFolderRealGameTests : IDisposable
{
    private const string GameplayLine = "[GameStateManager] Game state changed to: Gameplay";
    /// <summary>
    /// Has to equal the password the game saves with; otherwise the game could not open the
    /// prepared saves, nor LoadSave the ones it writes.
    /// </summary>
    private const string DefaultPassword = "pelicanroadmix7305";

    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string InData(string name) => Path.Combine(data.Path, name);

    private static SaveSettings SaveSettingsAt(string path) => new(path, SaveEncryption.Aes, DefaultPassword);

    /// <summary>A save encrypted under the default password with the layout the game writes.</summary>
    private static void WriteSave(string path, string progressJson) =>
        SaveStore.SaveRaw(
            "{\"game_version\":{\"__type\":\"" + SaveTypeTag.Of<string>() + "\",\"value\":\"0.1.0\"}," +
            "\"content_user\":{\"__type\":\"" + SaveTypeTag.Of<GameData>() + "\",\"value\":" + progressJson + "}}",
            SaveSettingsAt(path));

    /// <summary>
    /// The uid goes in as raw JSON, so the caller supplies the quotes: "null" gives a JSON null,
    /// "\"old-player\"" a string. Three dollar signs make only triple braces a hole, which leaves
    /// the JSON braces literal.
    /// </summary>
    private static string Progress(string uid) =>
        $$$"""{"user":{"UserUID":{{{uid}}},"UserName":"Rita","pMoney":4321},"vehicleInventory":{"selectedVehicle":"k1","vehicles":[null,{"saveKey":"k1","scriptableObjectKey":"113HFRONTAL","fuelAmount":0.5}],"reboques":null}}""";

    private static GameData LoadSave(string path) => SaveStore.Load<GameData>(GameDataManager.contentKey, SaveSettingsAt(path));

    [Fact]
    public void ASaveHoldingNullsACutOffSaveAFolderForTheBackupAndAWrongTypedSettingStillReachTheDriveAndLoseNothing()
    {
        WriteSave(InData("user.gc"), Progress("null"));
        Directory.CreateDirectory(InData("user.gc.bak"));
        File.WriteAllText(Path.Combine(InData("user.gc.bak"), "note.txt"), "mine");
        var stray = $".user.gc.{int.MaxValue}.{Guid.NewGuid():N}.tmp";
        File.WriteAllText(InData(stray), "half a save");
        const string settings = """{ "masterVolume": "loud", "sfxVolume": 0.4, "renderDistance": 250 }""";
        // The settings record is a JSON string inside the preferences JSON, so reading it back
        // below takes two parses.
        File.WriteAllText(InData(Preferences.FileName), new JsonObject { [SettingsManager.SETTINGS_KEY] = settings }.ToJsonString());

        var run = RealGame.Start(data.Path, "--batchmode", "--offline", "--frames", "600");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(run.Lines, line => line.Contains(GameplayLine));
        // The repairs have to show up as ordinary output lines; reporting one as an error fails
        // here.
        Assert.Empty(run.Errors);
        Assert.Contains(run.Lines, line => line.Contains("Saved progress repaired: the player id was missing"));
        Assert.Contains(run.Lines, line => line.Contains("Stored setting 'masterVolume' cannot be read"));

        var progress = LoadSave(InData("user.gc"));
        Assert.Equal(("Rita", 4321), (progress.user.UserName, progress.user.pMoney));
        // The predicate reads saveKey on each entry, so a null vehicle left in the written list
        // would throw here.
        Assert.Equal(0.5f, Assert.Single(progress.vehicleInventory.vehicles, t => t.saveKey == "k1").fuelAmount);
        var aside = Assert.Single(Directory.GetDirectories(data.Path, "user.gc.bak.corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "note.txt")));
        Assert.False(File.Exists(InData(stray)));
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));

        var prefs = JsonNode.Parse(File.ReadAllText(InData(Preferences.FileName)))!.AsObject();
        // The unreadable record is kept word for word under its own key, so "loud" is not lost
        // although masterVolume could not be used.
        Assert.Equal(settings, prefs[SettingsManager.KeptRecordKey]!.GetValue<string>());
        var record = JsonNode.Parse(prefs[SettingsManager.SETTINGS_KEY]!.GetValue<string>())!;
        Assert.Equal((0.4f, 250f), (record["sfxVolume"]!.GetValue<float>(), record["renderDistance"]!.GetValue<float>()));
    }

    [Fact]
    public void FoldersWhereTheSaveAndThePreferencesBelongAreMovedAsideAndTheBackupTakesOver()
    {
        Directory.CreateDirectory(InData("user.gc"));
        File.WriteAllText(Path.Combine(InData("user.gc"), "note.txt"), "save folder");
        WriteSave(InData("user.gc.bak"), Progress("\"old-player\""));
        Directory.CreateDirectory(InData(Preferences.FileName));
        File.WriteAllText(Path.Combine(InData(Preferences.FileName), "note.txt"), "prefs folder");

        var run = RealGame.Start(data.Path, "--batchmode", "--offline", "--frames", "600");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(run.Lines, line => line.Contains(GameplayLine));
        // The move and the restore share a single error, while the moved preferences folder is
        // reported as an ordinary line.
        var error = Assert.Single(run.Errors);
        Assert.Contains("Saved progress 'user.gc' cannot be read (a folder stands where the file should be); it was moved to 'user.gc.corrupt-", error);
        Assert.Contains("restored from the backup", error);
        Assert.Contains(run.Lines, line => line.Contains("Preferences: a folder stands where the file should be; moved to"));

        var saveAside = Assert.Single(Directory.GetDirectories(data.Path, "user.gc.corrupt-*"));
        Assert.Equal("save folder", File.ReadAllText(Path.Combine(saveAside, "note.txt")));
        var prefsAside = Assert.Single(Directory.GetDirectories(data.Path, Preferences.FileName + ".corrupt-*"));
        Assert.Equal("prefs folder", File.ReadAllText(Path.Combine(prefsAside, "note.txt")));
        // The progress may be in either file when the run ends, so the backup is read if no new
        // save has been written.
        var progress = LoadSave(File.Exists(InData("user.gc")) ? InData("user.gc") : InData("user.gc.bak"));
        Assert.Equal(("old-player", 4321), (progress.user.UserUID, progress.user.pMoney));
        Assert.Equal(4321, LoadSave(InData("user.gc.bak")).user.pMoney);
    }
}
