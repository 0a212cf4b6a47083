using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.UI;
using Game.Core;
using Kits.LocalizationTable;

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

    /// <summary>Text key of the cargo's name in the player's language ("Carga." and the cargo key).</summary>
    [JsonIgnore]
    public string NameKey => "Carga." + cargaKey;

    /// <summary>The cargo's name as the player reads it: from the text table, or the catalogue's name where the table has none.</summary>
    [JsonIgnore]
    public string LocalizedName => LocalizationReader.HasKey(NameKey) ? Localization.GetText(NameKey) : cargaDisplayName;
}
