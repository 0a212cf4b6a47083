using Engine.Assets;

namespace Game.Freight;

/// <summary>
/// A cargo category (a kind of body or trailer). Trucks and trailers name the one they carry; categories are
/// compared by asset identity, never by <see cref="key"/>.
/// </summary>
public sealed class CargoCategorySO : DataAsset
{
    public string key = "";
}
