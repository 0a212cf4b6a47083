/*
 * Walks the text once, character by character, with a flag for being inside quotes, and gathers
 * characters into a cell, cells into a row and rows into the result. TextTable.Parse passes in its
 * own problem list, so messages from here and from the table end up together. Line numbers are
 * counted along the way, and each row carries the one it began on.
 */
using System.Text;

namespace Kits.LocalizationTable;

/// <summary>
/// Splits comma-separated text into rows of cells: quoted cells may hold commas, line breaks and doubled quotes;
/// a byte-order mark and both line-end styles are accepted. Problems are reported with their line number and the
/// rows around them are kept.
/// </summary>
internal static class CsvReader
{
    public static List<(int line, List<string> cells)> Parse(string text, List<string> problems)
    {
        var rows = new List<(int, List<string>)>();
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var cells = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false, cellWasQuoted = false;
        int line = 1, rowLine = 1, quoteLine = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // The extra i++ skips the second quote of the pair, so "a""b" becomes a"b.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else
                {
                    if (c == '\n') line++;
                    cell.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"' when cell.Length == 0 && !cellWasQuoted:
                    quoted = true;
                    cellWasQuoted = true;
                    quoteLine = line;
                    break;
                case '"':
                    problems.Add($"line {line}: a quote inside an unquoted cell is kept as it is");
                    cell.Append(c);
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    cellWasQuoted = false;
                    break;
                // Skipped so that the \n after it ends the row; otherwise \r\n would end two rows
                // and count two lines.
                case '\r' when i + 1 < text.Length && text[i + 1] == '\n':
                    break;
                case '\r':
                case '\n':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    cellWasQuoted = false;
                    rows.Add((rowLine, cells));
                    // A new list, because the row just stored still holds the old one.
                    cells = new List<string>();
                    line++;
                    rowLine = line;
                    break;
                default:
                    cell.Append(c);
                    break;
            }
        }
        if (quoted)
        {
            // The open quote has swallowed the text after it, later rows included, so only rows
            // finished before it are returned.
            problems.Add($"line {quoteLine}: a quoted cell is never closed; that row is left out");
            return rows;
        }
        // Text ending in a line break adds no extra row, while a last line of only "" still
        // counts, through cellWasQuoted.
        if (cell.Length > 0 || cells.Count > 0 || cellWasQuoted)
        {
            cells.Add(cell.ToString());
            rows.Add((rowLine, cells));
        }
        return rows;
    }
}
