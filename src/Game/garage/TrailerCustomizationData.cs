namespace Game.Garage;

/// <summary>
/// The customization of one trailer, kept in its inventory item and saved with it under these field names. Unlike
/// a truck's it has no glass and one wheel set for all axles. A new record is empty, its sub-records not set.
/// </summary>
public sealed class TrailerCustomizationData
{
    public List<BodyPaintData> bodyPaintsData = new();
    public SuspensionData suspensionData = new();
    public List<SkinData> skins = new();
    public List<PartData> parts = new();
    public WheelData wheelData = new();
    public WheelPaintData wheelPaintData = new();
    public List<string> purchasedItems = new();
}
