namespace Engine.Assets;

/// <summary>
/// A record in a data asset that keeps its stored form apart from its run-time form: the data-asset JSON writer calls
/// <see cref="OnBeforeSerialize"/> before it writes the record, and the loader calls <see cref="OnAfterDeserialize"/>
/// once the record's stored members are read.
/// </summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Copy the run-time state into the stored members.</summary>
    void OnBeforeSerialize();

    /// <summary>Rebuild the run-time state from the stored members.</summary>
    void OnAfterDeserialize();
}
