namespace Kits.Tests.SaveStore;

/// <summary>The step of a save write at which a <see cref="FaultyDisk"/> fails.</summary>
public enum WriteFault
{
    None,
    /// <summary>The temporary file gets half the bytes, then the write fails.</summary>
    WriteHalfway,
    CopyToBackup,
    MoveToBackup,
    MoveIntoPlace,
}
