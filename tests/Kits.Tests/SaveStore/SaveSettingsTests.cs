/*
 * Checks what SaveSettings settles without touching a save file: its printed form, the password
 * rule and how a name and a folder become a full path.
 */
using Engine.Loop;
using Kits.SaveStore;

namespace Kits.Tests.SaveStore;

public sealed class SaveSettingsTests
{
    [Fact]
    public void TheTextFormNeverShowsThePassword()
    {
        var settings = new SaveSettings("user.gc", SaveEncryption.Aes, "pelicanroadmix7305");

        Assert.Equal("user.gc (Aes)", settings.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EncryptionNeedsAPassword(string? password)
    {
        // The refusal comes from the constructor, so missing passwords surface before a save is
        // attempted.
        Assert.Throws<ArgumentException>(() => new SaveSettings("user.gc", SaveEncryption.Aes, password));
    }

    [Fact]
    public void ABareNameLivesInTheAppDataFolderUnlessAFolderIsGiven()
    {
        // The data folder is read while a test world exists, and the settings must resolve against
        // that same folder.
        using var world = EngineWorld.CreateForTests();
        var dataFolder = Engine.App.Application.PersistentDataPath;

        Assert.Equal(Path.Combine(dataFolder, "user.gc"), new SaveSettings("user.gc").FullPath);
        Assert.Equal(Path.Combine(dataFolder, "user.gc.bak"), new SaveSettings("user.gc").BackupPath);
        Assert.Equal(Path.GetFullPath("/tmp/elsewhere/user.gc"), new SaveSettings("user.gc") { Folder = "/tmp/elsewhere" }.FullPath);
        // A name that is already an absolute path wins over Folder, which applies to bare names.
        Assert.Equal("/srv/saves/user.gc", new SaveSettings("/srv/saves/user.gc") { Folder = "/tmp/elsewhere" }.FullPath);
    }
}
