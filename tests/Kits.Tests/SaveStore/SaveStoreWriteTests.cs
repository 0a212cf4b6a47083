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
        Assert.Equal(new[] { "slot.gc" }, folder.Files());

        Store.Save("coins", 2, settings);
        Store.Save("coins", 3, settings);

        Assert.Equal(new[] { "slot.gc", "slot.gc.bak" }, folder.Files());
        Assert.Equal(3, Store.Load<int>("coins", settings));
        var backup = new SaveFile(File.ReadAllBytes(settings.BackupPath), settings);
        Assert.Equal(2, backup.Load<int>("coins"));
    }

    [Theory]
    [InlineData(WriteFault.WriteHalfway)]
    [InlineData(WriteFault.CopyToBackup)]
    [InlineData(WriteFault.MoveIntoPlace)]
    public void AWriteThatFailsPartWayLeavesThePreviousFileLoadable(WriteFault failAt)
    {
        var settings = folder.Encrypted();
        Store.Save("coins", 1, settings);
        Store.Save("coins", 2, settings);
        var before = File.ReadAllBytes(settings.FullPath);

        using (new FaultyDisk(failAt).Activate())
            Assert.Throws<IOException>(() => Store.Save("coins", 3, settings));

        Assert.Equal(before, File.ReadAllBytes(settings.FullPath));
        Assert.Equal(2, Store.Load<int>("coins", settings));
        Assert.Equal(new[] { "slot.gc", "slot.gc.bak" }, folder.Files());
    }

    [Fact]
    public void NothingReachesTheDiskBeforeSync()
    {
        var settings = folder.Encrypted();
        var file = SaveFile.Open(settings);
        file.Save("version", "1.0");
        file.Save("coins", 5);
        Assert.False(Store.FileExists(settings));

        file.Sync();

        Assert.Equal("1.0", Store.Load<string>("version", settings));
        Assert.Equal(5, Store.Load<int>("coins", settings));
        Assert.Equal(new[] { "slot.gc" }, folder.Files());
    }

    [Fact]
    public void AWriteCreatesAMissingFolder()
    {
        var settings = new SaveSettings(Path.Combine(folder.Path, "deeper", "slot.gc"), SaveEncryption.Aes, TempSaveFolder.Password);

        Store.Save("coins", 9, settings);

        Assert.Equal(9, Store.Load<int>("coins", settings));
    }
}
