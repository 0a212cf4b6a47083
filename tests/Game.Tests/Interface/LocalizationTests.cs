/*
 * Checks how the system language becomes a table column, how texts are looked up with English as
 * the fallback, and whether the shipped table is complete. Each test builds its own GameUi, since
 * the language is chosen at construction, and Dispose then resets the static state that would
 * otherwise carry over into the next test. Tests that pass a language go through the normal
 * start-up; those with boot: false use the localization classes directly.
 */
using Engine.App;
using Game.Core;
using Kits.LocalizationTable;

namespace Game.Tests.Interface;

public sealed class LocalizationTests : IDisposable
{
    public void Dispose() => GameUi.ResetStatics();

    /// <summary>
    /// Columns are named in Portuguese. French and Unknown have no column of their own here and end
    /// at "Inglês".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "Inglês")]
    [InlineData(SystemLanguage.Hindi, "Indiano")]
    [InlineData(SystemLanguage.Portuguese, "Português")]
    [InlineData(SystemLanguage.Arabic, "Arabe")]
    [InlineData(SystemLanguage.Indonesian, "Indonésio")]
    [InlineData(SystemLanguage.Russian, "Russo")]
    [InlineData(SystemLanguage.Spanish, "Espanhol")]
    [InlineData(SystemLanguage.Turkish, "Turco")]
    [InlineData(SystemLanguage.English, "Inglês")]
    [InlineData(SystemLanguage.Unknown, "Inglês")]
    public void Start_up_picks_the_column_of_the_system_language(SystemLanguage system, string column)
    {
        using var game = new GameUi(language: system);
        Assert.Equal(column, LocalizationReader.Language);
    }

    /// <summary>
    /// Hindi selects the column "Indiano", which the shipped table lacks, so the lookup falls back
    /// to the English "Warning".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Aviso")]
    [InlineData(SystemLanguage.English, "Warning")]
    [InlineData(SystemLanguage.Spanish, "Aviso")]
    [InlineData(SystemLanguage.Hindi, "Warning")]
    public void Texts_come_in_the_chosen_language_and_fall_back_to_english(SystemLanguage system, string warning)
    {
        using var game = new GameUi(language: system);
        Assert.Equal(warning, Localization.GetText("Texto.Aviso"));
    }

    /// <summary>
    /// The language part in front of the underscore decides; the region and an encoding suffix such
    /// as ".UTF-8" do not change the result.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("hi_IN", SystemLanguage.Hindi)]
    [InlineData("ar_EG.UTF-8", SystemLanguage.Arabic)]
    [InlineData("fr_FR", SystemLanguage.French)]
    public void The_system_language_is_read_from_the_locale(string locale, SystemLanguage language) =>
        Assert.Equal(language, SystemLanguageReader.FromLocale(locale));

    [Fact]
    public void Set_language_switches_every_later_text()
    {
        using var game = new GameUi(boot: false);
        Localization.SetLanguage("Inglês");
        Assert.Equal("Error", Localization.GetText("Texto.Erro"));
        // Drops the explicit choice and goes back to the system language, which gives the
        // Portuguese "Erro" when GameUi is given no language.
        Localization.SetAutoLanguage();
        Assert.Equal("Erro", Localization.GetText("Texto.Erro"));
    }

    /// <summary>Every key the interface of this issue uses, with its Portuguese and English texts.</summary>
    public static TheoryData<string> InterfaceKeys => new()
    {
        "Texto.Aviso", "Texto.Erro", "Texto.TextoInseridoCurto", "Texto.Confirmar", "Texto.Cancelar",
        "Texto.Carregando", "Texto.Aguarde", "Texto.DigiteAqui",
        "Texto.PreviaTitulo", "Texto.PreviaAviso", "Texto.PreviaCarregando", "Texto.PreviaNome", "Texto.PreviaSom",
        "Texto.PreviaVolume", "Texto.PreviaCidade", "Texto.PreviaBotao", "Texto.PreviaBotaoDesativado",
    };

    [Theory]
    [MemberData(nameof(InterfaceKeys))]
    public void The_shipped_table_has_every_key_in_portuguese_and_english(string key)
    {
        using var game = new GameUi(boot: false);
        var table = LocalizationReader.Table;
        // Asks the table itself, because GetText would hide a missing text behind its English
        // fallback.
        Assert.True(table.TryGet(key, "Português", out _), $"{key} has no Portuguese text");
        Assert.True(table.TryGet(key, "Inglês", out _), $"{key} has no English text");
    }

    [Fact]
    public void The_shipped_table_reads_without_problems()
    {
        using var game = new GameUi(boot: false);
        Assert.Empty(LocalizationReader.Table.Problems);
        // The comparison includes the order of the columns, so reordering them in the table fails
        // here as well.
        Assert.Equal(new[] { "Português", "Inglês", "Espanhol" }, LocalizationReader.Table.Languages);
    }
}
