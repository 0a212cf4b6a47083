/*
 * Exercises the static LocalizationReader against a small in-memory table, a missing file and a
 * file with a repeated key. The reader's table, language and fallback are shared by the whole
 * process, so the constructor sets them before a test and Dispose empties them after it. A log
 * capture runs alongside, because several rules are about how often a warning appears and not just
 * about the text returned. The last test goes one layer up and checks that a LocalizedText label
 * follows the reader's language.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Kits.LocalizationTable;

namespace Kits.Tests.LocalizationTable;

public sealed class LocalizationReaderTests : IDisposable
{
    /// <summary>
    /// The gaps are deliberate: Texto.Km has no Spanish cell and Texto.SoPt has Portuguese alone,
    /// which forces the fallback paths. Texto.Chaves doubles its braces, so formatting must turn
    /// them into single ones.
    /// </summary>
    private const string Csv =
        "Key,Português,Inglês,Espanhol\n" +
        "Texto.Ola,Olá,Hello,Hola\n" +
        "Texto.Km,{0} km até {1},{0} km to {1},\n" +
        "Texto.Chaves,Use {{0}},Use {{0}},\n" +
        "Texto.SoPt,Só aqui,,\n";

    private readonly LogCapture log = new();

    /// <summary>
    /// The table goes in before the language is chosen, because choosing a language that the loaded
    /// table lacks logs a warning.
    /// </summary>
    public LocalizationReaderTests()
    {
        Debug.ConsoleEnabled = false;
        LocalizationReader.FallbackLanguage = LocalizationReader.DefaultFallbackLanguage;
        LocalizationReader.Load(TextTable.Parse(Csv));
        LocalizationReader.Language = "Português";
    }

    /// <summary>
    /// The capture ends first, so whatever the reset of the reader logs is not recorded by it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        LocalizationReader.Load(TextTable.Empty);
        LocalizationReader.Language = "";
    }

    /// <summary>
    /// Spanish has no Texto.Km, so the English fallback answers; Texto.SoPt has neither English nor
    /// a fallback text, so the Portuguese cell does. A language with no column at all goes straight
    /// to the fallback.
    /// </summary>
    [Theory]
    [InlineData("Português", "Texto.Ola", "Olá")]
    [InlineData("Inglês", "Texto.Ola", "Hello")]
    [InlineData("Espanhol", "Texto.Km", "{0} km to {1}")]
    [InlineData("Inglês", "Texto.SoPt", "Só aqui")]
    [InlineData("Indiano", "Texto.Ola", "Hello")]
    public void A_text_comes_in_the_current_language_else_the_fallback_else_any(string language, string key, string expected)
    {
        LocalizationReader.Language = language;
        Assert.Equal(expected, LocalizationReader.GetText(key));
    }

    [Fact]
    public void A_language_the_table_lacks_is_kept_with_a_warning()
    {
        LocalizationReader.Language = "Indiano";
        Assert.Equal("Indiano", LocalizationReader.Language);
        Assert.True(log.Contains("no column 'Indiano'"));
    }

    [Fact]
    public void Arguments_fill_the_placeholders_in_the_invariant_culture()
    {
        // The number keeps its point: formatting in a Portuguese culture would give 12,5 instead.
        Assert.Equal("12.5 km até Belém", LocalizationReader.Localize("Texto.Km", 12.5, "Belém"));
        // Formatting runs even without arguments, which is what turns {{0}} into {0}.
        Assert.Equal("Use {0}", LocalizationReader.Localize("Texto.Chaves"));
    }

    /// <summary>
    /// Each row holds one object array, passed on whole as the argument list: none, then one, for a
    /// text that needs two.
    /// </summary>
    public static TheoryData<object[]> TooFewArguments => new() { Array.Empty<object>(), new object[] { 1 } };

    [Theory]
    [MemberData(nameof(TooFewArguments))]
    public void A_text_whose_placeholders_do_not_fit_its_arguments_shows_raw_and_warns_once(object[] args)
    {
        Assert.Equal("{0} km até {1}", LocalizationReader.Localize("Texto.Km", args));
        Assert.Equal("{0} km até {1}", LocalizationReader.Localize("Texto.Km", args));
        // Both cases use the same key, so a warn-once memory by key that outlived the setup
        // between cases would break the second one.
        Assert.Equal(1, log.Count("does not fit"));
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_warns_once()
    {
        Assert.Equal("Texto.Nada", LocalizationReader.Localize("Texto.Nada"));
        Assert.Equal("Texto.Nada", LocalizationReader.Localize("Texto.Nada"));
        Assert.Equal(1, log.Count("No text for key 'Texto.Nada'"));
    }

    [Fact]
    public void Reading_a_missing_file_reports_it_and_leaves_an_empty_table()
    {
        Assert.False(LocalizationReader.Read(Path.Combine(Path.GetTempPath(), "no-such-table.csv")));
        Assert.True(log.Contains("could not be read"));
        // The failed read also discards the table loaded by the constructor, so a key that had a
        // text now comes back as itself.
        Assert.Equal("Texto.Ola", LocalizationReader.GetText("Texto.Ola"));
    }

    [Fact]
    public void Reading_a_file_logs_its_problems_as_warnings_and_keeps_its_sound_rows()
    {
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".csv");
        // The repeated key is a problem but not a failure: Read still returns true, the first row
        // wins and the second is reported.
        File.WriteAllText(path, "Key,Português\nTexto.A,Um\nTexto.A,Dois\n");
        try
        {
            Assert.True(LocalizationReader.Read(path));
            Assert.Equal("Um", LocalizationReader.GetText("Texto.A"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("appears again"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_localized_label_follows_the_language()
    {
        using var world = EngineWorld.CreateForTests();
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        // Setting the key on an active label fills in its text at once, with no world step in
        // between.
        go.AddComponent<LocalizedText>().Key = "Texto.Ola";
        Assert.Equal("Olá", text.Content);

        LocalizationReader.Language = "Espanhol";
        Assert.Equal("Hola", text.Content);

        // An inactive label ignores the language change and keeps its old text; it catches up when
        // it is activated again.
        go.SetActive(false);
        LocalizationReader.Language = "Inglês";
        Assert.Equal("Hola", text.Content);
        go.SetActive(true);
        Assert.Equal("Hello", text.Content);
    }
}
