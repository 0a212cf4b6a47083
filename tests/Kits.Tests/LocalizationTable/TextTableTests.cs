/*
 * Checks how TextTable.Parse turns CSV text into languages, keys and texts, and what it reports
 * when the text is malformed. Parsing does not throw in these cases: sound rows and columns stay
 * readable through TryGet and TryGetAny, while faults are collected in Problems. The tests
 * therefore look at both what survived and what was reported.
 */
using Kits.LocalizationTable;

namespace Kits.Tests.LocalizationTable;

public sealed class TextTableTests
{
    private const string Header = "Key,Português,Inglês\n";

    /// <summary>
    /// The cases cover plain cells, commas inside quotes, doubled quotes, a line break inside
    /// quotes, a last row without a line end, and a key with spaces around it that must be trimmed.
    /// </summary>
    [Theory]
    [InlineData("Texto.A,Olá,Hello\n", "Texto.A", "Olá", "Hello")]
    [InlineData("Texto.A,\"Sim, claro\",\"Yes, sure\"\n", "Texto.A", "Sim, claro", "Yes, sure")]
    [InlineData("Texto.A,\"Ele disse \"\"oi\"\"\",\"He said \"\"hi\"\"\"\n", "Texto.A", "Ele disse \"oi\"", "He said \"hi\"")]
    [InlineData("Texto.A,\"linha 1\nlinha 2\",\"line 1\nline 2\"\n", "Texto.A", "linha 1\nlinha 2", "line 1\nline 2")]
    [InlineData("Texto.A,Olá,Hello", "Texto.A", "Olá", "Hello")]
    [InlineData("  Texto.A  ,Olá,Hello\r\n", "Texto.A", "Olá", "Hello")]
    public void Cells_read_with_quotes_commas_line_breaks_and_either_line_end(string row, string key, string pt, string en)
    {
        // A byte order mark and a CRLF header precede each row, so the mark must not become part
        // of the first column name, and rows ending in LF mix both line ends in one text.
        var table = TextTable.Parse("\uFEFF" + Header.Replace("\n", "\r\n") + row);

        Assert.Empty(table.Problems);
        Assert.Equal(new[] { "Português", "Inglês" }, table.Languages);
        Assert.True(table.TryGet(key, "Português", out var p));
        Assert.True(table.TryGet(key, "Inglês", out var e));
        Assert.Equal((pt, en), (p, e));
    }

    [Theory]
    [InlineData("Texto.A,Um,One\nTexto.A,Dois,Two\n", "appears again", "Um")]
    [InlineData("Texto.A,Um,One,Extra\n", "cell(s) more than the header", "Um")]
    [InlineData(",Um,One\nTexto.A,Um,One\n", "a row without a key", "Um")]
    [InlineData("Texto.A,Um,One\nTexto.B,\"nunca fecha,One\n", "never closed", "Um")]
    [InlineData("Texto.A,Um \"aspas\",One\n", "quote inside an unquoted cell", "Um \"aspas\"")]
    public void A_malformed_table_keeps_what_is_sound_and_says_what_is_wrong(string rows, string problem, string firstText)
    {
        var table = TextTable.Parse(Header + rows);

        Assert.Contains(table.Problems, p => p.Contains(problem));
        Assert.True(table.TryGet("Texto.A", "Português", out var text));
        Assert.Equal(firstText, text);
        // This matters in the unclosed quote case, where the Texto.B row is dropped whole; the
        // other cases have no such key.
        Assert.False(table.Contains("Texto.B"));
    }

    [Fact]
    public void Header_problems_drop_the_column_not_the_table()
    {
        // The unnamed column and the second Português are dropped, one problem each. Their cells x
        // and y must still be counted while reading the row, or One would land under the wrong
        // language.
        var table = TextTable.Parse("Key,Português,,Português,Inglês\nTexto.A,Um,x,y,One\n");

        Assert.Equal(new[] { "Português", "Inglês" }, table.Languages);
        Assert.Equal(2, table.Problems.Count);
        Assert.True(table.TryGet("Texto.A", "Inglês", out var en));
        Assert.Equal("One", en);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void An_empty_file_gives_an_empty_table_with_a_problem(string csv)
    {
        var table = TextTable.Parse(csv);
        Assert.Equal(0, table.Count);
        // Single also requires that there is exactly one problem, so an empty text is not reported
        // twice.
        Assert.Contains("no header row", table.Problems.Single());
    }

    [Fact]
    public void Short_rows_and_empty_cells_count_as_no_text_in_that_language()
    {
        // The first row ends before its English cell and the second has an empty Portuguese one;
        // both count as missing, so a caller can fall back to another language.
        var table = TextTable.Parse(Header + "Texto.A,Só português\nTexto.B,,Only English\n");

        Assert.False(table.TryGet("Texto.A", "Inglês", out _));
        Assert.False(table.TryGet("Texto.B", "Português", out _));
        Assert.True(table.TryGetAny("Texto.B", out var any));
        Assert.Equal("Only English", any);
    }
}
