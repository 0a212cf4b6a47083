namespace Game.Freight;

/// <summary>
/// A parking bay of a yard: where a trailer (or a rigid truck) must stand, facing <see cref="heading"/>, and the
/// cargo keys it takes. Fall-back bays list no cargo.
/// </summary>
public sealed class MapParkingZoneData
{
    public float x;
    public float z;
    public float heading;
    public List<string> cargas = new();
}
