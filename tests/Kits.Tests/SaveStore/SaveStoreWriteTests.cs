/*
 * Checks how a save reaches the disk: the new content is written to a temporary file, the old file
 * is kept as a backup, and the new one is moved into place. FaultyDisk breaks one of these steps
 * at a time, and the tests then look at which files remain and what they hold. The rule throughout
 * is that a failed write leaves the last good save readable, and that trouble with the backup
 * alone does not stop a save. Small coin numbers show which write a file came from.
 */
using Kits.SaveStore;
using Store = Kits.SaveStore.SaveStore;

namespace Kits.Tests.SaveStore;

public sealed class SaveStoreWriteTests : IDisposable
{
    private readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EachWriteKeepsTheFileItReplacesAsTheOneBackup()
    {
        var settings = folder.Encrypted();
        Store.Save("coins", 1, settings);
        // The first write replaces nothing, so there is no backup yet.
        Assert.Equal(new[] { "slot.gc" }, folder.Files());

        Store.Save("coins", 2, settings);
        Store.Save("coins", 3, settings);

        Assert.Equal(new[] { "slot.gc", "slot.gc.bak" }, folder.Files());
        Assert.Equal(3, Store.Load<int>("coins", settings));
        // The backup is a complete save file under the same settings, so its bytes open like the
        // main file. It holds 2, the value just before the last write, and the 1 is gone.
        var backup = new SaveFile(File.ReadAllBytes(settings.BackupPath), settings);
        Assert.Equal(2, backup.Load<int>("coins"));
    }

    [Theory]
    [InlineData(WriteFault.WriteHalfway)]
    [InlineData(WriteFault.MoveIntoPlace)]
    public void AWriteThatFailsPartWayLeavesThePreviousFileLoadable(WriteFault failAt)
    {
        var settings = folder.Encrypted();
        Store.Save("coins", 1, settings);
        // A second save makes a backup exist, so the final file list shows that the failure
        // removed nothing and left no temporary file.
        Store.Save("coins", 2, settings);
        var before = File.ReadAllBytes(settings.FullPath);

        // The real disk is back when this block ends, so the checks below are not affected by the
        // fault.
        using (new FaultyDisk(failAt).Activate())
            Assert.Throws<IOException>(() => Store.Save("coins", 3, settings));

        // Compares bytes, not values, because each encryption differs: equal bytes mean that the
        // file was not rewritten.
        Assert.Equal(before, File.ReadAllBytes(settings.FullPath));
        Assert.Equal(2, Store.Load<int>("coins", settings));
        Assert.Equal(new[] { "slot.gc", "slot.gc.bak" }, folder.Files());
    }

    /// <summary>
    /// Three ways for the backup to fail: its copy, its move, or a folder already sitting at the
    /// backup path.
    /// </summary>
    public enum BackupTrouble
    {
        CopyFails,
        MoveFails,
        FolderInItsPlace,
    }

    [Theory]
    [InlineData(BackupTrouble.CopyFails)]
    [InlineData(BackupTrouble.MoveFails)]
    [InlineData(BackupTrouble.FolderInItsPlace)]
    public void ABackupThatCannotBeKeptIsReportedAndNeverStopsTheNewSave(BackupTrouble trouble)
    {
        var settings = folder.Encrypted();
        Store.Save("coins", 1, settings);
        // The folder must be there before a backup is first made, so this case saves once. The
        // others save twice, which leaves a backup holding 1 and a main file holding 2.
        if (trouble == BackupTrouble.FolderInItsPlace) Directory.CreateDirectory(settings.BackupPath);
        else Store.Save("coins", 2, settings);
        using var log = new Engine.Logging.LogCapture();

        // The folder case needs no faulty step, since the folder itself blocks the backup.
        using (new FaultyDisk(trouble switch
               {
                   BackupTrouble.CopyFails => WriteFault.CopyToBackup,
                   BackupTrouble.MoveFails => WriteFault.MoveToBackup,
                   _ => WriteFault.None,
               }).Activate())
            Store.Save("coins", 3, settings);

        Assert.Equal(3, Store.Load<int>("coins", settings));
        Assert.True(log.Contains("could not be kept as 'slot.gc.bak'"));
        if (trouble == BackupTrouble.FolderInItsPlace)
        {
            Assert.True(Directory.Exists(settings.BackupPath));
            // Files lists files and not folders, so the folder at the backup path does not appear
            // and any temporary file would.
            Assert.Equal(new[] { "slot.gc" }, folder.Files());
        }
        else
        {
            // The older backup stays as it was rather than half replaced.
            Assert.Equal(1, new SaveFile(File.ReadAllBytes(settings.BackupPath), settings).Load<int>("coins"));
            Assert.Equal(new[] { "slot.gc", "slot.gc.bak" }, folder.Files());
        }
    }

    [Fact]
    public void LeftoversOfAWriteCutOffByADeadProcessAreSweptAndNothingElse()
    {
        var settings = folder.Encrypted();
        Store.Save("coins", 1, settings);
        // Temporary names carry the id of the process that wrote them. The largest int serves as
        // an id that no running process is expected to have, so both the save's and the backup's
        // leftovers count as abandoned.
        var dead = new[] { $".slot.gc.{int.MaxValue}.{Guid.NewGuid():N}.tmp", $".slot.gc.bak.{int.MaxValue}.{Guid.NewGuid():N}.tmp" };
        // These must survive: a file of this process, which is still running, a file that belongs
        // to another save, and a name that lacks the temporary pattern.
        var kept = new[] { $".slot.gc.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp", ".other.gc.1.tmp", "slot.gc.tmp" };
        foreach (var name in dead.Concat(kept)) File.WriteAllText(Path.Combine(folder.Path, name), "half");

        var swept = Store.SweepInterruptedWrites(settings);

        // Both sides are sorted because the order of the returned names is not part of the rule.
        Assert.Equal(dead.Order(), swept.Order());
        Assert.Equal(kept.Append("slot.gc").Order(), Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        Assert.Equal(1, Store.Load<int>("coins", settings));
    }

    [Fact]
    public void NothingReachesTheDiskBeforeSync()
    {
        var settings = folder.Encrypted();
        // Opening a file that does not exist yet gives an empty one to fill.
        var file = SaveFile.Open(settings);
        file.Save("version", "1.0");
        file.Save("coins", 5);
        Assert.False(Store.FileExists(settings));

        file.Sync();

        Assert.Equal("1.0", Store.Load<string>("version", settings));
        Assert.Equal(5, Store.Load<int>("coins", settings));
        // No backup here shows that Sync wrote both keys in one go; a write per key would have
        // left one.
        Assert.Equal(new[] { "slot.gc" }, folder.Files());
    }

    [Fact]
    public void AWriteCreatesAMissingFolder()
    {
        // The folder named deeper is not created by the test, so the save has to make it.
        var settings = new SaveSettings(Path.Combine(folder.Path, "deeper", "slot.gc"), SaveEncryption.Aes, TempSaveFolder.Password);

        Store.Save("coins", 9, settings);

        Assert.Equal(9, Store.Load<int>("coins", settings));
    }
}
