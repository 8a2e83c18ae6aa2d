using System.Globalization;
using System.Text.RegularExpressions;
using Platform;
using Platform.Diagnostics;
using Platform.Resources;

namespace QuelmEngine;

/// <summary>
/// Reads a comma-separated text resource into rows, each a map from column name to an int, a float or a text.
/// Numbers are read in the invariant culture, so designer data means the same on every machine.
/// </summary>
public class CSVReader
{
    /// <summary>A comma outside quoted text: one followed by an even number of quotes up to the end of the line (the rule the split follows).</summary>
    public static readonly string SPLIT_RE;

    /// <summary>CR LF, LF CR, a lone LF or a lone CR, tried in that order.</summary>
    public static readonly string LINE_SPLIT_RE;

    public static readonly char[] TRIM_CHARS;

    private static readonly Regex _sLineSplit;

    static CSVReader()
    {
        SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";
        LINE_SPLIT_RE = "\\r\\n|\\n\\r|\\n|\\r";
        TRIM_CHARS = new[] { '"' };
        _sLineSplit = new Regex(LINE_SPLIT_RE, RegexOptions.Compiled | RegexOptions.CultureInvariant);
    }

    /// <summary>
    /// The rows of the text resource at file, in line order; empty for a text of fewer than two lines, and empty
    /// with an error for a missing or non-text resource. Lines whose first field is empty are skipped; a short line
    /// leaves its missing columns out.
    /// </summary>
    public static List<Dictionary<string, object>> Read(string file)
    {
        var rows = new List<Dictionary<string, object>>();
        if (World.Current.Resources.TryLoadText(file, out string text) != ResourceStatus.Present)
        {
            Log.Error("[CSVReader] Missing text resource: " + file);
            return rows;
        }

        string[] lines = _sLineSplit.Split(text);
        if (lines.Length < 2)
        {
            return rows;
        }

        string[] header = SplitFields(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            string[] values = SplitFields(lines[i]);
            if (values.Length == 0 || values[0].Length == 0)
            {
                continue;
            }

            var row = new Dictionary<string, object>(StringComparer.Ordinal);
            int columns = Math.Min(header.Length, values.Length);
            for (int j = 0; j < columns; j++)
            {
                row[header[j]] = ParseField(values[j]);
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>
    /// Splits a line at the commas <see cref="SPLIT_RE"/> matches, in one pass: a comma splits when the quotes after it
    /// on the line are even in number, which is the line's quote count less those before it.
    /// </summary>
    internal static string[] SplitFields(string line)
    {
        int quotesAfter = line.AsSpan().Count('"');
        var fields = new List<string>();
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                quotesAfter--;
            }
            else if (line[i] == ',' && quotesAfter % 2 == 0)
            {
                fields.Add(line[start..i]);
                start = i + 1;
            }
        }

        fields.Add(line[start..]);
        return fields.ToArray();
    }

    private static object ParseField(string piece)
    {
        string value = piece.Trim(TRIM_CHARS).Replace("\\", "", StringComparison.Ordinal);
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }

        // The float parse takes the comma as a group separator, so "1,000" reads as 1000.
        if (float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float f))
        {
            return f;
        }

        return value;
    }
}
