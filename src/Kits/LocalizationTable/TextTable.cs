namespace Kits.LocalizationTable;

/// <summary>
/// The texts of the game by key and language: the first column holds the keys, the header row names the language
/// of every other column ("Português", "Inglês", ...). Empty cells mean "no text in that language".
/// </summary>
public sealed class TextTable
{
    private readonly List<string> languages = new();
    private readonly Dictionary<string, string[]> rows = new(StringComparer.Ordinal);
    private readonly List<string> problems = new();

    private TextTable()
    {
    }

    public static TextTable Empty { get; } = new();

    public IReadOnlyList<string> Languages => languages;

    public IEnumerable<string> Keys => rows.Keys;

    public int Count => rows.Count;

    /// <summary>What was wrong with the source, one line per problem; the table keeps whatever was sound.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Reads a table from CSV text. Never throws: malformed parts are left out and listed in <see cref="Problems"/>.</summary>
    public static TextTable Parse(string csv)
    {
        var table = new TextTable();
        var parsed = CsvReader.Parse(csv, table.problems);
        if (parsed.Count == 0)
        {
            table.problems.Add("the table has no header row");
            return table;
        }
        var header = parsed[0].cells;
        var columns = new List<int>();
        for (int c = 1; c < header.Count; c++)
        {
            var name = header[c].Trim();
            if (name.Length == 0)
            {
                table.problems.Add($"line {parsed[0].line}: column {c + 1} has no language name and is left out");
                continue;
            }
            if (table.languages.Contains(name))
            {
                table.problems.Add($"line {parsed[0].line}: language '{name}' appears twice; the second column is left out");
                continue;
            }
            table.languages.Add(name);
            columns.Add(c);
        }
        foreach (var (line, cells) in parsed.Skip(1)) table.AddRow(line, cells, columns, header.Count);
        return table;
    }

    public bool Contains(string key) => rows.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>; false when the key or language is missing or the cell is empty.</summary>
    public bool TryGet(string key, string language, out string text)
    {
        text = "";
        int column = languages.IndexOf(language);
        if (column < 0 || !rows.TryGetValue(key, out var texts)) return false;
        text = texts[column];
        return text.Length > 0;
    }

    /// <summary>The first non-empty text of <paramref name="key"/> in column order, for keys the chosen languages lack.</summary>
    public bool TryGetAny(string key, out string text)
    {
        text = "";
        if (!rows.TryGetValue(key, out var texts)) return false;
        text = texts.FirstOrDefault(t => t.Length > 0) ?? "";
        return text.Length > 0;
    }

    private void AddRow(int line, List<string> cells, List<int> columns, int headerWidth)
    {
        if (cells.All(c => c.Trim().Length == 0)) return;
        var key = cells[0].Trim();
        if (key.Length == 0)
        {
            problems.Add($"line {line}: a row without a key is left out");
            return;
        }
        if (cells.Count > headerWidth)
            problems.Add($"line {line}: key '{key}' has {cells.Count - headerWidth} cell(s) more than the header; they are left out");
        if (rows.ContainsKey(key))
        {
            problems.Add($"line {line}: key '{key}' appears again; the first row is kept");
            return;
        }
        rows[key] = columns.Select(c => c < cells.Count ? cells[c] : "").ToArray();
    }
}
