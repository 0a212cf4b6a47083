using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.UI;

namespace Game.Freight;

/// <summary>
/// A cargo of the freight catalogue. <see cref="cargaKey"/> is the key the map's parking zones list the cargo
/// under; <see cref="modelKey"/> names the prepared cargo model a body or trailer shows for it.
/// </summary>
public sealed class LogisticsCarga : DataAsset
{
    /// <summary>Shown on job cards; no cargo has icon art yet, so the screens show the name alone.</summary>
    [JsonIgnore]
    public Sprite? icon;

    public string cargaDisplayName = "";
    public string cargaKey = "";
    public string modelKey = "";
}
