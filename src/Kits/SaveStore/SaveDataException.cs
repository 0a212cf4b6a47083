namespace Kits.SaveStore;

/// <summary>
/// Save data that cannot be used: a damaged or truncated file, a file under another password, a file that is not
/// a save file, or a stored value that does not fit the type asked for. Disk failures stay <see cref="IOException"/>.
/// </summary>
public sealed class SaveDataException : Exception
{
    public SaveDataException(string message) : base(message) { }

    public SaveDataException(string message, Exception inner) : base(message, inner) { }
}
