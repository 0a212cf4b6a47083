using Kits.SaveStore;

namespace Kits.Tests.SaveStore;

/// <summary>A fresh folder for one test's save files, removed afterwards.</summary>
internal sealed class TempSaveFolder : IDisposable
{
    public const string Password = "testpassword1234";

    public TempSaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "truckgame-savestore-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public SaveSettings Encrypted(string name = "slot.gc", string password = Password) =>
        new(name, SaveEncryption.Aes, password) { Folder = Path };

    public SaveSettings Plain(string name = "slot.gc") => new(name) { Folder = Path };

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Another process may still hold a file; the temp folder is cleaned by the system later.
        }
    }
}
