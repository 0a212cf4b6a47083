namespace Game.Garage;

/// <summary>
/// The customization of one owned truck, kept in its inventory item and saved with it. A new record is empty:
/// nothing painted, installed or fitted. The workshop brings the paints, parts, skins and wheels it holds; a
/// record saved before those existed loads them at their defaults.
/// </summary>
public sealed class TruckCustomizationData
{
}
