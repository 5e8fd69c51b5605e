using System.Text;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Localization;

/// <summary>
/// Reads a term table: tab-separated, UTF-8 text. The first row that is neither empty nor a
/// "#" comment names the columns: the term column, then one column per language in order. Each
/// further row is "Table/Key", then the texts; an empty cell means "no text in that language".
/// In a cell "\n" is a line break, "\t" a tab and "\\" a backslash.
/// </summary>
internal static class TermTableReader
{
    /// <summary>Calls <paramref name="onLanguage"/> per language column, then <paramref name="onText"/> per filled cell.</summary>
    public static int Read(string text, string sourceName, Action<int, string> onLanguage, Action<int, string, string> onText)
    {
        string[]? header = null;
        int termCount = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int lineNumber = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            lineNumber++;
            string line = rawLine.TrimEnd('\r');
            if (lineNumber == 1 && line.Length > 0 && line[0] == '\uFEFF')
            {
                line = line[1..];
            }

            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#'))
            {
                continue;
            }

            string[] cells = line.Split('\t');
            if (header == null)
            {
                if (cells.Length < 2)
                {
                    Log.Error($"Term table {sourceName}: the header needs a term column and at least one language.");
                    return 0;
                }

                header = cells;
                for (int column = 1; column < cells.Length; column++)
                {
                    onLanguage(column - 1, cells[column].Trim());
                }

                continue;
            }

            string term = cells[0].Trim();
            if (term.Length == 0)
            {
                Log.Warning($"Term table {sourceName}, line {lineNumber}: a row without a term is skipped.");
                continue;
            }

            if (cells.Length > header.Length)
            {
                Log.Warning($"Term table {sourceName}, line {lineNumber}: '{term}' has more cells than languages; the extra ones are ignored.");
            }

            if (!seen.Add(term))
            {
                Log.Warning($"Term table {sourceName}, line {lineNumber}: '{term}' is listed twice; the later row wins.");
            }
            else
            {
                termCount++;
            }

            int last = Math.Min(cells.Length, header.Length);
            for (int column = 1; column < last; column++)
            {
                if (cells[column].Length > 0)
                {
                    onText(column - 1, term, Unescape(cells[column]));
                }
            }
        }

        if (header == null)
        {
            Log.Warning($"Term table {sourceName} is empty.");
        }

        return termCount;
    }

    internal static string Unescape(string cell)
    {
        if (cell.IndexOf('\\') < 0)
        {
            return cell;
        }

        var builder = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                char next = cell[i + 1];
                switch (next)
                {
                    case 'n':
                        builder.Append('\n');
                        i++;
                        continue;
                    case 't':
                        builder.Append('\t');
                        i++;
                        continue;
                    case '\\':
                        builder.Append('\\');
                        i++;
                        continue;
                }
            }

            builder.Append(c);
        }

        return builder.ToString();
    }
}
