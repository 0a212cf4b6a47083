using Engine.Assets;

namespace Game.Freight;

/// <summary>
/// A city of the freight catalogue and the map: its display name and its state. Job cards show
/// <see cref="GetCityNameWithState"/> ("Santos - SP"); the world map finds a city by <see cref="GetCityNameKey"/>.
/// </summary>
public sealed class LogisticsCity : DataAsset
{
    private static readonly string[] Abbreviations =
    [
        "AC", "AL", "AP", "AM", "BA", "CE", "DF", "ES", "GO", "MA", "MT", "MS", "MG", "PA",
        "PB", "PR", "PE", "PI", "RJ", "RN", "RS", "RO", "RR", "SC", "SP", "SE", "TO",
    ];

    public string city = "";
    public State state;

    /// <summary>The 27 Brazilian federative units, in the order of their stored numbers.</summary>
    public enum State
    {
        Acre, Alagoas, Amapa, Amazonas, Bahia, Ceara, DistritoFederal, EspiritoSanto, Goias, Maranhao, MatoGrosso,
        MatoGrossoDoSul, MinasGerais, Para, Paraiba, Parana, Pernambuco, Piaui, RioDeJaneiro, RioGrandeDoNorte,
        RioGrandeDoSul, Rondonia, Roraima, SantaCatarina, SaoPaulo, Sergipe, Tocantins,
    }

    /// <summary>The two-letter abbreviation of <see cref="state"/>; empty for a value outside the 27 units.</summary>
    public string GetStateAbbreviation() => (uint)state < (uint)Abbreviations.Length ? Abbreviations[(int)state] : "";

    public string GetCityNameWithState() => city + " - " + GetStateAbbreviation();

    public string GetCityNameKey() => city + " " + GetStateAbbreviation();
}
