/*
 * Writes the LangKey class of integer constants from lang.tsv while the project compiles.
 * Initialize picks the table out of the additional files and hands each match to Emit, which walks
 * the rows once, reporting a bad name or appending a constant. A constant's value depends on its
 * row's position alone, so inserting, removing or reordering rows renumbers the keys below.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace SeaSweep.Generators;

/// <summary>
/// Turns the localisation table's first column into named keys: row 2 + k of lang.tsv names key k, so
/// code says <c>LangKey.MachineTitle</c> and a new text is one new row, with no number handed out by hand.
/// A missing, repeated or malformed name fails the build with the row it stands in.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LangKeyGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor BadName = new(
        "SSLANG1", "Bad localisation key name", "lang.tsv row {0}: {1}", "SeaSweep", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Only the file name is compared, with exact case, so the folder does not matter. A text
        // that cannot be read counts as empty and gives a class without keys.
        var tables = context.AdditionalTextsProvider
            .Where(t => Path.GetFileName(t.Path) == "lang.tsv")
            .Select((t, ct) => (path: t.Path, text: t.GetText(ct)?.ToString() ?? ""));
        context.RegisterSourceOutput(tables, (spc, table) => Emit(spc, table.path, table.text));
    }

    private static void Emit(SourceProductionContext spc, string path, string text)
    {
        var rows = text.Replace("\r\n", "\n").Split('\n');
        var sb = new StringBuilder();
        sb.AppendLine("// Generated from Content/Lang/lang.tsv at build time; edit the table, not this file.");
        sb.AppendLine("namespace SeaSweep.Game.Settings;");
        sb.AppendLine();
        sb.AppendLine("/// <summary>The localisation table's keys by name: the value is the key's row in the table minus two.</summary>");
        sb.AppendLine("public static class LangKey");
        sb.AppendLine("{");
        var seen = new HashSet<string>();
        // Rows 0 and 1 name no key. Row 2 becomes 0 and row 7 becomes 5.
        for (var row = 2; row < rows.Length; row++)
        {
            var name = rows[row].Split('\t')[0];
            // A final line break leaves one empty last row, which is no key; an empty row before
            // it is an error.
            if (row == rows.Length - 1 && rows[row].Length == 0) break;
            // The order matters: IsIdentifier reads name[0], so the empty name must be caught
            // first, and only well-formed names enter the set.
            string? problem = name.Length == 0 ? "the key has no name in its first column"
                : !IsIdentifier(name) ? $"\"{name}\" is not a name (letters and digits, starting with a capital)"
                : !seen.Add(name) ? $"\"{name}\" names two rows" : null;
            if (problem != null)
            {
                spc.ReportDiagnostic(Diagnostic.Create(BadName, Location.Create(path, default, new LinePositionSpan(new LinePosition(row, 0), new LinePosition(row, 0))), row, problem));
                // Skipping a bad row does not shift later keys, since values come from the row
                // index.
                continue;
            }
            sb.Append("    public const int ").Append(name).Append(" = ").Append(row - 2).AppendLine(";");
        }
        sb.AppendLine("}");
        spc.AddSource("LangKey.g.cs", SourceText.From(sb.ToString(), Encoding.UTF8));
    }

    private static bool IsIdentifier(string name) =>
        char.IsUpper(name[0]) && name.All(c => c < 128 && char.IsLetterOrDigit(c));
}
