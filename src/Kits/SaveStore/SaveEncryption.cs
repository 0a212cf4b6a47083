namespace Kits.SaveStore;

/// <summary>How a save file is stored on disk: plain UTF-8 JSON, or encrypted and authenticated under a password.</summary>
public enum SaveEncryption
{
    None,
    Aes,
}
