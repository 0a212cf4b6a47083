namespace Game.Garage;

/// <summary>
/// The customization of one owned truck, kept in its inventory item and saved with it under these field names.
/// A new record has empty lists and sub-records at their "not set" defaults. The lists hold one entry per module
/// id, in the order the entries were first added. <see cref="purchasedItems"/> never travels over the network.
/// </summary>
public sealed class TruckCustomizationData
{
    public List<BodyPaintData> bodyPaintsData = new();
    public SimplePaintData glassPaintData = new();
    public WheelData frontWheelData = new();
    public WheelData rearWheelData = new();
    public WheelPaintData frontWheelPaintData = new();
    public WheelPaintData rearWheelPaintData = new();
    public SuspensionData suspensionData = new();
    public List<SkinData> skins = new();
    public List<PartData> parts = new();
    public List<string> purchasedItems = new();
}
