namespace Game.Garage;

/// <summary>
/// The customization of one trailer, kept in its inventory item and saved with it. A new record is empty; the
/// workshop brings what it holds, and a record saved before that loads it at its defaults.
/// </summary>
public sealed class TrailerCustomizationData
{
}
