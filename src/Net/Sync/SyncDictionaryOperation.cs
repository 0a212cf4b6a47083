namespace Net.Sync;

/// <summary>What happened to a synchronized dictionary; <see cref="Complete"/> follows each batch a client applies.</summary>
public enum SyncDictionaryOperation : byte
{
    Add = 0,
    Set = 1,
    Remove = 2,
    Clear = 3,
    Complete = 4,
}
