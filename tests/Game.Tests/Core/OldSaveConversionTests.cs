/*
 * Checks the conversion of two old save files, data.gc (older) and SaveFile.es3 (newer), into
 * user.gc, along with the later repairs of legacy money and customization text. One theory calls
 * PerformMerge on objects in memory; the other tests write files with OldSaveFixtures, boot a
 * world, step it past the repairs and compare the live progress with what is on disk. The order
 * they protect is that old files go away only after the merged save is written. An unreadable file
 * is renamed, and a failed write leaves the old files for the next start.
 */
using System.Text.RegularExpressions;
using Engine.Logging;
using Game.Core;
using Game.Data.Fix;
using static Game.Tests.Core.OldSaveFixtures;

namespace Game.Tests.Core;

public sealed class OldSaveConversionTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    private readonly LoadEvents events = new();

    /// <summary>
    /// The statics are reset here too, because the merge theory replaces GameDataContent.gamedata
    /// without a world whose disposal could clean up after it.
    /// </summary>
    public void Dispose()
    {
        events.Dispose();
        log.Dispose();
        data.Dispose();
        GameTestWorld.ResetStatics();
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter. BothWithUntouchedStarter
    /// means that the older garage holds nothing but a single starter truck.
    /// </summary>
    public enum Files
    {
        Neither,
        OnlyOlder,
        OnlyNewer,
        BothWithUntouchedStarter,
        Both,
    }

    // Columns: the files present, whose progress it becomes, its money and soft currency, its trucks and trailers.
    [Theory]
    [InlineData(Files.Neither, null, 0, 0, new string[0], new string[0])]
    [InlineData(Files.OnlyOlder, "older", 0, 5, new[] { "R4406x4", "URBANO816BAU" }, new[] { "CARRETA_BAU_3E" })]
    [InlineData(Files.OnlyNewer, "newer", 5000, 7, new[] { "PIONEIRO4606x2" }, new[] { "CARRETA_SIDER_3E" })]
    [InlineData(Files.BothWithUntouchedStarter, "newer", 35000, 8, new[] { "PIONEIRO4606x2" }, new[] { "CARRETA_SIDER_3E" })]
    [InlineData(Files.Both, "newer", 7000, 7, new[] { "URBANO816BAU", "R4406x4", "PIONEIRO4606x2" }, new[] { "CARRETA_BAU_3E", "CARRETA_SIDER_3E" })]
    public void PerformMergeTakesTheNewerProgressAndAddsTheOlderGarage(Files files, string? uid, int pMoney, int marvaxs, string[] trucks, string[] trailers)
    {
        // No world is built in this test, so it resets the static progress itself and keeps the
        // object to prove that merging nothing leaves it in place.
        GameTestWorld.ResetStatics();
        var untouched = GameDataContent.gamedata;
        // In the untouched case the older 100000 raises the newer 5000 to 35000 and the marvaxs
        // from 7 to 8. In the Both case the older 2000 is added as it is, 5000 + 2000 = 7000, and
        // the marvaxs stay at 7.
        var older = files == Files.BothWithUntouchedStarter
            ? Progress("older", money: 100000).WithTrucks("R4406x4")
            : Progress("older", money: 2000).WithTrucks("R4406x4", "URBANO816BAU", "R4406x4").WithTrailers("CARRETA_BAU_3E");
        // Drops the second R4406x4, leaving the two trucks that the OnlyOlder row expects. With
        // only one file nothing is removed from the garage, so the starter stays.
        if (files == Files.OnlyOlder) older.vehicleInventory.vehicles.RemoveAt(2);
        var newer = Progress("newer", pMoney: 5000, marvaxs: 7).WithTrucks("PIONEIRO4606x2").WithTrailers("CARRETA_SIDER_3E");

        FixOldSaveFile.PerformMerge(
            files is Files.OnlyOlder or Files.Both or Files.BothWithUntouchedStarter ? older : null,
            files is Files.OnlyNewer or Files.Both or Files.BothWithUntouchedStarter ? newer : null);

        var progress = GameDataContent.gamedata;
        if (files == Files.Neither)
        {
            Assert.Same(untouched, progress);
            return;
        }
        // The merge makes one of the passed objects the live progress instead of building a third:
        // the newer if there is one, otherwise the older.
        Assert.Same(uid == "newer" ? newer : older, progress);
        Assert.Equal((uid, pMoney, marvaxs), (progress.user.UserUID, progress.user.pMoney, progress.user.pMarvaxs));
        Assert.Equal(trucks, progress.vehicleInventory.vehicles.Select(v => v.scriptableObjectKey));
        Assert.Equal(trailers, progress.vehicleInventory.reboques.Select(r => r.scriptableObjectKey));
        // The older garage R4406x4, URBANO816BAU, R4406x4 loses its first entry and is placed
        // before the newer truck. The check at index 1 compares with the older list after the
        // merge, so it also shows that the starter was taken out of that list itself.
        if (files == Files.Both)
        {
            // The older file's second starter copy stays: only the first one is the starter the newer game replaced.
            Assert.Same(older.vehicleInventory.vehicles[1], progress.vehicleInventory.vehicles[1]);
            Assert.Same(newer.vehicleInventory.selectedVehicle, progress.vehicleInventory.selectedVehicle);
        }
    }

    [Fact]
    public void BothOldFilesAreMergedIntoUserGcDeletedAndTheLoadIsAnnouncedOnce()
    {
        WriteDataGc(data.Path, Progress("older", money: 2000).WithTrucks("R4406x4", "URBANO816BAU").WithTrailers("CARRETA_BAU_3E"));
        WriteSaveFileEs3(data.Path, Progress("newer", pMoney: 5000).WithTrucks("PIONEIRO4606x2").WithTrailers("CARRETA_SIDER_3E"));

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(1f);

        Assert.Equal(new[] { "load" }, events.Names);
        // Only user.gc may remain: both old files are deleted, and no dated copy is made since no
        // user.gc existed before.
        Assert.Equal(new[] { "user.gc" }, data.FileNames());
        var stored = ReadUserGc(data.Path);
        Assert.Equal(("newer", 7000), (stored.user.UserUID, stored.user.pMoney));
        Assert.Equal(new[] { "URBANO816BAU", "PIONEIRO4606x2" }, stored.vehicleInventory.vehicles.Select(v => v.scriptableObjectKey));
        Assert.Equal(new[] { "CARRETA_BAU_3E", "CARRETA_SIDER_3E" }, stored.vehicleInventory.reboques.Select(r => r.scriptableObjectKey));
        // The live progress must agree with the file: the start goes on to load the merged save,
        // which the log line below confirms.
        var live = GameDataManager.CurrentGameData;
        Assert.Equal((7000, 2, 2), (live.user.pMoney, live.vehicleInventory.vehicles.Count, live.vehicleInventory.reboques.Count));
        Assert.True(log.Contains("Carregando progresso salvo"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // Neither the old files' password nor the current one may reach a log message.
        Assert.DoesNotContain(log.Messages, m => m.Contains(LegacyPassword, StringComparison.Ordinal) || m.Contains(SavePassword, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutOldFilesTheConversionChangesNothing()
    {
        WriteUserGc(data.Path, Progress("mine", pMoney: 1234).WithTrucks("113HFRONTAL"));
        var before = File.ReadAllBytes(UserGc(data.Path));

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(1f);

        Assert.Equal(new[] { "user.gc" }, data.FileNames());
        // Equal bytes show that a start without old files does not rewrite the save, which equal
        // values alone would not prove.
        Assert.Equal(before, File.ReadAllBytes(UserGc(data.Path)));
        Assert.Equal(1234, GameDataManager.CurrentGameData.user.pMoney);
        Assert.False(log.Contains("Convertendo arquivos de progresso antigos"));
        Assert.Equal(new[] { "load" }, events.Names);
    }

    [Fact]
    public void AnExistingUserGcIsKeptAsADatedCopyBeforeTheMergeReplacesIt()
    {
        WriteUserGc(data.Path, Progress("current", pMoney: 999).WithTrucks("113HFRONTAL"));
        // Read before the boot, since the merge replaces this file; the dated copy is compared
        // with these bytes.
        var current = File.ReadAllBytes(UserGc(data.Path));
        WriteSaveFileEs3(data.Path, Progress("newer", pMoney: 5000).WithTrucks("PIONEIRO4606x2"));

        using (var game = new GameTestWorld(dataPath: data.Path).Boot())
        {
            game.World.StepSeconds(1f);
            // The save store's own backup is replaced by this save already.
            GameDataManager.SaveGame(false);
        }

        var copy = Assert.Single(data.FileNames(), n => n.StartsWith("user.gc.before-merge-", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^user\.gc\.before-merge-\d{8}T\d{6}Z$"), copy);
        Assert.Equal(current, File.ReadAllBytes(Path.Combine(data.Path, copy)));
        // The current progress is not merged in: the converted save takes its place, and the 999
        // lives on only in the dated copy.
        Assert.Equal("newer", ReadUserGc(data.Path).user.UserUID);
        Assert.False(File.Exists(SaveFileEs3(data.Path)));
    }

    [Fact]
    public void LegacyMoneyWithAZeroBalanceIsMovedAndWritten()
    {
        WriteUserGc(data.Path, Progress("mine", money: 500, pMoney: 0).WithTrucks("113HFRONTAL"));

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(0.5f);

        var user = GameDataManager.CurrentGameData.user;
        Assert.Equal((500, 0), (user.pMoney, user.Money));
        // The test never calls SaveGame, so the 500 in pMoney and the 0 in Money were written by
        // the start itself. Clearing Money keeps the amount from being moved again later.
        var stored = ReadUserGc(data.Path).user;
        Assert.Equal((500, 0), (stored.pMoney, stored.Money));
    }

    [Fact]
    public void LegacyMoneyBesideABalanceIsLeftAlone()
    {
        WriteUserGc(data.Path, Progress("mine", money: 500, pMoney: 20).WithTrucks("113HFRONTAL"));
        var before = File.ReadAllBytes(UserGc(data.Path));

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(0.5f);

        // The move needs a zero balance. Here 20 stays 20 and does not become 520, and the file is
        // not rewritten.
        Assert.Equal((20, 500), (GameDataManager.CurrentGameData.user.pMoney, GameDataManager.CurrentGameData.user.Money));
        Assert.Equal(before, File.ReadAllBytes(UserGc(data.Path)));
    }

    [Fact]
    public void OnlyTheTruckWithCustomizationTextIsMigratedAndBothEndWithARecord()
    {
        var progress = Progress("mine", pMoney: 10).WithTrucks("R4406x4", "URBANO816BAU").WithTrailers("CARRETA_BAU_3E");
        // Three cases in one save: a truck with old text, a truck with neither text nor a record,
        // and a trailer with old text.
        progress.vehicleInventory.vehicles[0].customizationJson = OldCustomizationJson;
        progress.vehicleInventory.vehicles[1].customizationData = null!;
        progress.vehicleInventory.reboques[0].customizationJson = OldCustomizationJson;
        WriteDataGc(data.Path, progress);

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(0.5f);

        // The count uses the shared start of the message, so a migration of the second truck would
        // make it 2. That truck must still end with an empty record in place of null.
        Assert.Equal(1, log.Count("Migrando customização do veículo "));
        Assert.True(log.Contains("Migrando customização do veículo R4406x4 do formato antigo para o novo"));
        Assert.True(log.Contains("Migrando customização do reboque CARRETA_BAU_3E do formato antigo para o novo"));
        var trucks = GameDataManager.CurrentGameData.vehicleInventory.vehicles;
        Assert.All(trucks, t => Assert.NotNull(t.customizationData));
        Assert.All(trucks, t => Assert.True(string.IsNullOrEmpty(t.customizationJson)));
        var paint = Assert.Single(trucks[0].customizationData.bodyPaintsData);
        Assert.Equal(("paint", 1f, 0f), (paint.moduleId, paint.color.R, paint.color.G));
        Assert.Equal(0.7f, trucks[0].customizationData.suspensionData.rearHeight);
        Assert.Empty(trucks[1].customizationData.bodyPaintsData);
        // After the start nothing may be left to migrate, or the conversion would run again on
        // data already moved.
        Assert.False(FixCustomizationMigration.NeedFix());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("other password")]
    [InlineData("no progress key")]
    public void ADamagedNewerFileIsKeptRenamedWhileTheOlderIsMerged(string damage)
    {
        WriteDataGc(data.Path, Progress("older", money: 2000, pMoney: 300).WithTrucks("URBANO816BAU"));
        var newer = SaveFileEs3(data.Path);
        // The three ways fail at different points: nine bytes that are no save, a proper save
        // under another password, and one that opens but lacks the content_user key. The last is
        // the default branch, so a new InlineData text without its own case would land there.
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(newer, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
                break;
            case "other password":
                Kits.SaveStore.SaveStore.Save("content_user", Progress("newer"), new Kits.SaveStore.SaveSettings(newer, Kits.SaveStore.SaveEncryption.Aes, "outrasenha"));
                break;
            default:
                Kits.SaveStore.SaveStore.Save("other_key", 1, new Kits.SaveStore.SaveSettings(newer, Kits.SaveStore.SaveEncryption.Aes, LegacyPassword));
                break;
        }
        var damaged = File.ReadAllBytes(newer);

        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(1f);

        Assert.Equal(new[] { "load" }, events.Names);
        var aside = Assert.Single(data.FileNames(), n => n.StartsWith("SaveFile.es3.unreadable-", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^SaveFile\.es3\.unreadable-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(data.Path, aside)));
        // The readable older file was merged and deleted as usual; trouble with one old file does
        // not stop the other.
        Assert.False(File.Exists(DataGc(data.Path)));
        var stored = ReadUserGc(data.Path);
        // The older progress has both 2000 in Money and 300 in pMoney. A balance is present, so
        // the legacy amount is not added and 300 remains.
        Assert.Equal(("older", 300), (stored.user.UserUID, stored.user.pMoney));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'SaveFile.es3' cannot be read", error.Message);
        Assert.Contains(aside, error.Message);
    }

    [Fact]
    public void AFailedWriteDeletesNothingAndTheNextStartConvertsAgain()
    {
        WriteDataGc(data.Path, Progress("older", money: 2000).WithTrucks("URBANO816BAU"));
        WriteSaveFileEs3(data.Path, Progress("newer", pMoney: 5000).WithTrucks("PIONEIRO4606x2"));
        var older = File.ReadAllBytes(DataGc(data.Path));
        var newer = File.ReadAllBytes(SaveFileEs3(data.Path));

        // The failing disk is set up before the world boots and, as the outer using, is lifted
        // after the world is disposed. The second boot below can therefore write.
        using (new FailingSaveDisk())
        using (var game = new GameTestWorld(dataPath: data.Path).Boot())
        {
            game.World.StepSeconds(1f);
            Assert.Equal(new[] { "load" }, events.Names);
            // The merged progress is not played while it is not on disk: the start goes on as without old files.
            Assert.NotEqual("newer", GameDataManager.CurrentGameData.user.UserUID);
            Assert.Equal(100000, GameDataManager.CurrentGameData.user.pMoney);
        }
        // Both old files must be byte for byte as before and no user.gc may exist, since an
        // existing one would be loaded at the next start.
        Assert.Equal(older, File.ReadAllBytes(DataGc(data.Path)));
        Assert.Equal(newer, File.ReadAllBytes(SaveFileEs3(data.Path)));
        Assert.False(File.Exists(UserGc(data.Path)));
        Assert.True(log.Contains("the old saves are kept and converted again at the next start"));

        // With the disk working, the same files convert as if for the first time: 5000 + 2000 =
        // 7000, and only user.gc is left. The failed attempt added nothing twice.
        using (var again = new GameTestWorld(dataPath: data.Path).Boot())
            again.World.StepSeconds(1f);

        Assert.Equal(new[] { "user.gc" }, data.FileNames());
        Assert.Equal(("newer", 7000), (ReadUserGc(data.Path).user.UserUID, ReadUserGc(data.Path).user.pMoney));
    }
}
