/*
 * Checks the shipped text table against the keys found in the game's own source. FindUsedKeys
 * locates the repository root and passes each source file to KeysIn, which has CSharpText separate
 * code from string literals and then picks out keys by their shape or by the argument position
 * they stand in. The table and the walk are lazy statics, so the tests share one parse and one
 * walk. The remaining tests guard the checker itself: that the walk finds known keys and that the
 * small C# reader handles comments, escapes and nested strings.
 */
using System.Text;
using System.Text.RegularExpressions;
using Game.Core;
using Kits.LocalizationTable;

namespace Game.Tests.Interface;

/// <summary>
/// Walks the game's source for the text keys it uses and holds them against the shipped text table: every key
/// needs a row with a text in each language, and the table has each key once.
/// </summary>
public sealed class TextKeysTests
{
    /// <summary>
    /// Compared with the table's languages as a sequence, so the order counts as well as the names.
    /// </summary>
    private static readonly string[] Languages = ["Português", "Inglês", "Espanhol"];

    /// <summary>A dotted key such as "Texto.Aviso" or "Configuracoes.Qualidade." (a prefix the code completes).</summary>
    private static readonly Regex KeyShape = new(@"^[A-Z][A-Za-z]*(\.[A-Z][A-Za-z0-9]*)+\.?$");

    /// <summary>Literals handed straight to a text lookup or to a widget that takes a key, whatever their shape.</summary>
    private static readonly Regex KeyArgument = new(
        @"\b(?:GetText|Localize)\(\s*""(?<key>[^""\\]*)""" +
        @"|\b(?:LocalizedLabel|Button|OptionButton|Toggle|InputField)\(\s*[^,()""]+,\s*""[^""\\]*"",\s*""(?<key>[^""\\]*)""" +
        @"|\.Key\s*=\s*""(?<key>[^""\\]*)""");

    /// <summary>
    /// Read from the assets folder beside the test binaries, so the table must be copied there by
    /// the build.
    /// </summary>
    private static readonly Lazy<TextTable> Table = new(() =>
        TextTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", Localization.TableFile))));

    /// <summary>
    /// The source tree is walked on first use only. If the walk fails, Lazy keeps the exception and
    /// throws it again in each test that asks for the keys.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(string File, string Key)>> UsedKeys = new(FindUsedKeys);

    [Fact]
    public void EveryKeyTheGameUsesHasARowWithATextInEveryLanguage()
    {
        var table = Table.Value;
        Assert.Equal(Languages, table.Languages);
        var missing = new List<string>();
        foreach (var (file, key) in UsedKeys.Value)
        {
            // A key ending in a dot is a prefix completed at run time, so
            // "Configuracoes.Qualidade." stands for all rows that start with it. Other keys stand
            // for themselves, which means an empty list can only come from a prefix.
            var rows = key.EndsWith('.') ? table.Keys.Where(k => k.StartsWith(key, StringComparison.Ordinal)).ToList() : [key];
            if (rows.Count == 0) missing.Add($"{file}: no row starts with '{key}'");
            foreach (var row in rows)
            foreach (var language in Languages)
                if (!table.TryGet(row, language, out _)) missing.Add($"{file}: '{row}' has no {language} text");
        }
        // One file can use a key several times and would then report the same line repeatedly,
        // hence Distinct. All gaps are joined into one message instead of stopping at the first.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void TheWalkFindsTheKeysOfTheHudTheMenusAndTheKeyboardMap()
    {
        // Guards against a walk that finds too little, which would let the test above pass without
        // checking much. Superset asks that the listed keys be among those found; extra keys are
        // fine.
        var keys = UsedKeys.Value.Select(u => u.Key).ToHashSet();
        Assert.Superset(new HashSet<string>
        {
            "Hud.DesligueOMotor", "Hud.PareNaVaga", "Texto.SaiuAreaSegura", "Menu.Sair", "Configuracoes.Qualidade.",
            "Teclas.Ajuda", "Teclas.Nome.Espaco", "Fretes.Iniciar", "Loja.VolteEm", "Hud.Toque.Motor",
        }, keys);
    }

    [Fact]
    public void TheTableHasEveryKeyOnce()
    {
        // Works on the raw lines, skipping the header and taking the text before the first comma.
        // First fields that are not dotted keys are filtered out, so an undotted key such as
        // "Sair" is not counted here.
        var keys = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", Localization.TableFile))
            .Skip(1).Select(line => line.Split(',')[0]).Where(first => KeyShape.IsMatch(first));
        var twice = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
        // Also asks the parser, which lists repeated keys among its problems.
        Assert.DoesNotContain(Table.Value.Problems, p => p.Contains("appears again"));
    }

    [Theory]
    [InlineData("Hud.DesligueOMotor", "Desligue o motor")]
    [InlineData("Hud.VaAteOEstacionamento", "Vá até o estacionamento")]
    [InlineData("Hud.PareNaVaga", "Pare na vaga de estacionamento")]
    [InlineData("Configuracoes.IdDoUsuario", "USER ID {0}")]
    [InlineData("Loja.VolteEm", "Volte em {0:D2}:{1:D2}:{2:D2}")]
    public void ThePortugueseTextsAreTheGamesOwn(string key, string text)
    {
        // The text must match exactly, so format placeholders such as {0:D2} are held in place
        // too.
        Assert.True(Table.Value.TryGet(key, "Português", out var found));
        Assert.Equal(text, found);
    }

    /// <summary>
    /// Each row is one trap for the reader. In the verbatim row the doubled quotes make one
    /// literal, C:\dir"Texto.Dentro", which is not key-shaped, so only "Menu.Jogar" remains. In the
    /// last row neither text has a dot; both are found through their argument position, while the
    /// widget name "Quit" is passed over.
    /// </summary>
    [Theory]
    [InlineData("// a \"Texto.Comentario\" in a comment\nvar x = GetText(\"Texto.Aviso\");", new[] { "Texto.Aviso" })]
    [InlineData("/* \"Texto.Bloco\" */ Label(p, \"Name\", \"Texto.Erro\", 20f);", new[] { "Texto.Erro" })]
    [InlineData("var s = $\"{(a ? \"Frete.Origem\" : \"Frete.Destino\")} km\";", new[] { "Frete.Origem", "Frete.Destino" })]
    [InlineData("var c = '\"'; var k = \"Texto.Voltar\";", new[] { "Texto.Voltar" })]
    [InlineData("var v = @\"C:\\dir\"\"Texto.Dentro\"\"\"; t.Key = \"Menu.Jogar\";", new[] { "Menu.Jogar" })]
    [InlineData("GetText(\"Desligue o motor\"); UiFactory.Button(parent, \"Quit\", \"Sair\", a, b);", new[] { "Desligue o motor", "Sair" })]
    public void TheWalkReadsKeysFromCodeNotFromCommentsOrInsideOtherStrings(string source, string[] expected) =>
        Assert.Equal(expected, KeysIn(source));

    private static IReadOnlyList<(string File, string Key)> FindUsedKeys()
    {
        // Climbs from the test's output folder until a folder holds the solution file; root
        // becomes null once the top of the drive is passed.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "TruckGame.slnx"))) root = root.Parent;
        Assert.True(root is not null, "the repository root (TruckGame.slnx) above the test's folder");
        var game = Path.Combine(root.FullName, "src", "Game");
        var found = new List<(string, string)>();
        foreach (var path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, path);
            // Only the first path segment is compared, so "obj/Debug/X.cs" is skipped while a
            // folder named obj deeper in the tree would still be read.
            if (relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj") continue;
            found.AddRange(KeysIn(File.ReadAllText(path)).Select(key => (relative, key)));
        }
        return found;
    }

    /// <summary>The keys a piece of C# uses: key-shaped literals, and any literal passed where a key is expected.</summary>
    private static List<string> KeysIn(string source)
    {
        var (code, literals) = CSharpText.Split(source);
        // Repeats are kept here; only the argument matches below are checked against what is
        // already in the list. Shape matches therefore come first in the result, then the others.
        var keys = literals.Where(l => KeyShape.IsMatch(l)).ToList();
        foreach (Match match in KeyArgument.Matches(code))
        {
            var key = match.Groups["key"].Value;
            // The key group can match an empty literal, as when a widget is given "" for its text,
            // and that is no key.
            if (key.Length > 0 && !keys.Contains(key)) keys.Add(key);
        }
        return keys;
    }

    /// <summary>
    /// Splits C# into its code with comments removed (string literals kept as written) and the values of its
    /// string literals, regular, verbatim and interpolated (the literals inside an interpolation's holes included).
    /// </summary>
    private static class CSharpText
    {
        public static (string Code, List<string> Literals) Split(string source)
        {
            var code = new StringBuilder(source.Length);
            var literals = new List<string>();
            int i = 0;
            // With untilBrace false a closing brace is ordinary code, so the read ends only at the
            // end of the source.
            ReadCode(source, ref i, code, literals, untilBrace: false);
            return (code.ToString(), literals);
        }

        /// <summary>
        /// Copies code from position i onwards and moves i along for the caller. With untilBrace it
        /// stops on the brace that closes an interpolation hole and leaves that brace unread;
        /// otherwise it runs to the end of the text.
        /// </summary>
        private static void ReadCode(string s, ref int i, StringBuilder code, List<string> literals, bool untilBrace)
        {
            int depth = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '/' && At(s, i + 1, '/'))
                {
                    while (i < s.Length && s[i] != '\n') i++;
                    continue;
                }
                if (c == '/' && At(s, i + 1, '*'))
                {
                    // A block comment that is never closed swallows the rest of the source.
                    int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = end < 0 ? s.Length : end + 2;
                    continue;
                }
                if (c == '\'')
                {
                    // Character literals are consumed whole, because the quote in '"' would
                    // otherwise open a string and turn the following code into text. A backslash
                    // skips two characters, so '\'' ends at the right quote; the Min below covers
                    // a literal cut off by the end of the source.
                    int start = i++;
                    while (i < s.Length && s[i] != '\'') i += s[i] == '\\' ? 2 : 1;
                    i++;
                    code.Append(s, start, Math.Min(i, s.Length) - start);
                    continue;
                }
                // Accepts a plain quote or one or two prefix characters before it, as in $", @",
                // $@" and @$". An @ before an identifier falls through as ordinary code.
                if (c == '"' || (c is '$' or '@' && (At(s, i + 1, '"') || (At(s, i + 1, '$') || At(s, i + 1, '@')) && At(s, i + 2, '"'))))
                {
                    int start = i;
                    // ReadString runs before Add, so literals nested in the holes enter the list
                    // ahead of the string around them.
                    literals.Add(ReadString(s, ref i, code, literals));
                    code.Append(s, start, i - start);
                    continue;
                }
                if (untilBrace)
                {
                    // Braces opened inside the hole are counted: in "new { A = 1 }}" the first
                    // closing brace brings depth back to 0 and the second ends the hole.
                    if (c == '{') depth++;
                    else if (c == '}' && depth-- == 0) return;
                }
                code.Append(c);
                i++;
            }
        }

        /// <summary>
        /// Expects i on the opening quote or its prefix, which ReadCode has checked, and leaves i
        /// just behind the closing quote. Returns the text without the contents of interpolation
        /// holes.
        /// </summary>
        private static string ReadString(string s, ref int i, StringBuilder code, List<string> literals)
        {
            bool interpolated = false, verbatim = false;
            while (s[i] != '"')
            {
                interpolated |= s[i] == '$';
                verbatim |= s[i] == '@';
                i++;
            }
            i++;
            var value = new StringBuilder();
            while (i < s.Length)
            {
                char c = s[i];
                // Has to come before the test for the closing quote, or a doubled quote would end
                // a verbatim string halfway.
                if (verbatim && c == '"' && At(s, i + 1, '"')) { value.Append('"'); i += 2; continue; }
                if (c == '"') { i++; break; }
                // The escape is kept as written, not decoded. Stepping over both characters stops
                // \" from ending the string, and the backslash left in the value keeps it from
                // matching KeyShape.
                if (!verbatim && c == '\\') { value.Append(s, i, Math.Min(2, s.Length - i)); i += 2; continue; }
                if (interpolated && c == '{' && At(s, i + 1, '{')) { value.Append('{'); i += 2; continue; }
                if (interpolated && c == '{')
                {
                    i++;
                    // The hole's code goes to a throwaway builder because the caller copies the
                    // whole string, holes included, from the source; passing the real one would
                    // add that code twice. The literals list is shared, so nested keys are still
                    // collected.
                    ReadCode(s, ref i, new StringBuilder(), literals, untilBrace: true);
                    // Steps over the closing brace on which ReadCode stopped.
                    i++;
                    continue;
                }
                // A regular string cannot span lines, so a misread quote costs at most the rest of
                // its line.
                if (!verbatim && c == '\n') break;
                value.Append(c);
                i++;
            }
            return value.ToString();
        }

        /// <summary>
        /// False past the end of the text, so look-aheads near the end need no length check of
        /// their own.
        /// </summary>
        private static bool At(string s, int i, char c) => i < s.Length && s[i] == c;
    }
}
