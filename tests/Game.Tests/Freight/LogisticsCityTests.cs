/*
 * Checks how a city's name and state become its abbreviation, display label and key, and pins the
 * numbers behind the State enum.
 */
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class LogisticsCityTests
{
    /// <summary>
    /// The label joins name and abbreviation with a dash, the key with a space. For 27 and -1,
    /// outside the enum, the abbreviation is empty and the separator remains, as in "Nenhures - ".
    /// </summary>
    [Theory]
    [InlineData("Santos", LogisticsCity.State.SaoPaulo, "SP", "Santos - SP", "Santos SP")]
    [InlineData("Rio Branco", LogisticsCity.State.Acre, "AC", "Rio Branco - AC", "Rio Branco AC")]
    [InlineData("Palmas", LogisticsCity.State.Tocantins, "TO", "Palmas - TO", "Palmas TO")]
    [InlineData("Brasília", LogisticsCity.State.DistritoFederal, "DF", "Brasília - DF", "Brasília DF")]
    [InlineData("Florianópolis", LogisticsCity.State.SantaCatarina, "SC", "Florianópolis - SC", "Florianópolis SC")]
    [InlineData("Atlântida", (LogisticsCity.State)27, "", "Atlântida - ", "Atlântida ")]
    [InlineData("Nenhures", (LogisticsCity.State)(-1), "", "Nenhures - ", "Nenhures ")]
    public void TheLabelsCarryTheStatesAbbreviation(string name, LogisticsCity.State state, string abbreviation, string label, string key)
    {
        var city = new LogisticsCity { city = name, state = state };

        Assert.Equal(abbreviation, city.GetStateAbbreviation());
        Assert.Equal(label, city.GetCityNameWithState());
        Assert.Equal(key, city.GetCityNameKey());
    }

    [Fact]
    public void TheStatesKeepTheirStoredNumbers()
    {
        // Inserting a state before MinasGerais would move it from 12 to 13, and data holding the
        // old number would then name another state.
        Assert.Equal(27, Enum.GetValues<LogisticsCity.State>().Length);
        Assert.Equal(12, (int)LogisticsCity.State.MinasGerais);
        Assert.Equal(15, (int)LogisticsCity.State.Parana);
        Assert.Equal(18, (int)LogisticsCity.State.RioDeJaneiro);
        Assert.Equal(24, (int)LogisticsCity.State.SaoPaulo);
    }
}
