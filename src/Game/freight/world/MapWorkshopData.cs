namespace Game.Freight;

/// <summary>
/// A workshop zone on a fuel station's forecourt or a lay-by: where on the site it stands (metres along the site
/// with the traffic, and outwards from the road's paved edge). Switching the engine off in it opens the workshop.
/// </summary>
public sealed class MapWorkshopData
{
    public string id = "";
    public string name = "";

    /// <summary>The id of the fuel station or rest area it stands on.</summary>
    public string site = "";

    public float along;
    public float offset;
}
