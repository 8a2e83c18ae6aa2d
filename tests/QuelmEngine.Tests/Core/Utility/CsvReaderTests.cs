/*
 * Exercises CSVReader by registering a text as a resource in a newly made current World and
 * comparing the rows that Read returns, where a row maps column names to typed values. The parsing
 * tests go through ReadText, while the missing-resource test builds its own World and checks the
 * captured error log. The last test calls SplitFields directly and holds it to the regular
 * expression in SPLIT_RE.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Utility;

public class CsvReaderTests
{
    private const string Path = "Data/scores";

    [Fact]
    public void QuotedCommasStayInTheirFieldAndNumbersGetTheirTypes()
    {
        List<Dictionary<string, object>> rows = ReadText("id,name,score\n1,\"Smith, J\",9.5\r\n2,Lee,7");

        Assert.Equal(2, rows.Count);
        Assert.Equal(1, rows[0]["id"]);
        Assert.Equal("Smith, J", rows[0]["name"]);
        Assert.Equal(9.5f, rows[0]["score"]);
        Assert.Equal(2, rows[1]["id"]);
        Assert.Equal("Lee", rows[1]["name"]);
        // The type is picked per value, not per column: 9.5 above is a float, while 7 in the same
        // column is an int.
        Assert.Equal(7, rows[1]["score"]);
    }

    /// <summary>
    /// A mixed pair such as \n\r adds no row of its own. A line with an empty first field is
    /// dropped whole, so ",skipped" and the blank line leave just "3,c".
    /// </summary>
    [Theory]
    [InlineData("id,name\n1,a\n", 1)]
    [InlineData("id,name\r\n1,a\n\r2,b\r3,c", 3)]
    [InlineData("id,name", 0)]
    [InlineData("", 0)]
    [InlineData("id,name\n,skipped\n\n3,c", 1)]
    public void LinesAndSkippedRows(string text, int rowCount) => Assert.Equal(rowCount, ReadText(text).Count);

    [Fact]
    public void FieldsLoseTheirQuotesAndBackslashes()
    {
        Dictionary<string, object> row = ReadText("a,b,c\n\"\"x\"\",a\\b,\"in\"\"side\"")[0];
        Assert.Equal("x", row["a"]);
        Assert.Equal("ab", row["b"]);
        Assert.Equal("in\"\"side", row["c"]);
    }

    [Fact]
    public void AShortLineLeavesItsMissingColumnsOutAndExtraFieldsAreIgnored()
    {
        List<Dictionary<string, object>> rows = ReadText("a,b,c\n1\n1,2,3,4");
        Assert.Equal(new[] { "a" }, rows[0].Keys);
        Assert.Equal(new[] { "a", "b", "c" }, rows[1].Keys);
    }

    [Fact]
    public void ARepeatedColumnNameKeepsTheLaterValue() => Assert.Equal(2, ReadText("a,a\n1,2")[0]["a"]);

    [Fact]
    public void NumbersAreReadInTheInvariantCulture()
    {
        using var culture = new GermanCulture();
        // Under German rules the comma is the decimal sign and "1,000" would read as 1. The
        // grouped number comes back as a float although it is whole.
        Dictionary<string, object> row = ReadText("grouped,decimal\n\"1,000\",9.5")[0];
        Assert.Equal(1000f, row["grouped"]);
        Assert.Equal(9.5f, row["decimal"]);
    }

    [Fact]
    public void AMissingOrNonTextResourceGivesNoRowsAndAnError()
    {
        using CaptureLog log = Log.Capture();
        var world = new World().MakeCurrent();
        world.Resources.Register("Data/notText", new object());

        Assert.Empty(CSVReader.Read("Data/missing"));
        Assert.Empty(CSVReader.Read("Data/notText"));
        Assert.Equal(
            new[] { "[CSVReader] Missing text resource: Data/missing", "[CSVReader] Missing text resource: Data/notText" },
            log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void EveryLineOfCommasQuotesAndLettersSplitsWhereTheQuoteParityRuleSplitsIt()
    {
        // Every line up to seven characters over three symbols, against the rule as a regular expression.
        var rule = new System.Text.RegularExpressions.Regex(CSVReader.SPLIT_RE);
        var lines = new List<string> { "" };
        for (int length = 1; length <= 7; length++)
        {
            // ToArray takes a snapshot, because AddRange grows the list that the query reads. The
            // passes build 1 + 3 + 9 + ... + 2187 = 3280 lines.
            foreach (string shorter in lines.Where(l => l.Length == length - 1).ToArray())
            {
                lines.AddRange(new[] { shorter + "a", shorter + ",", shorter + "\"" });
            }
        }

        foreach (string line in lines)
        {
            Assert.Equal(rule.Split(line), CSVReader.SplitFields(line));
        }
    }

    private static List<Dictionary<string, object>> ReadText(string text)
    {
        // Read is given a path and no world, so the world must be current before the call.
        var world = new World().MakeCurrent();
        world.Resources.RegisterText(Path, text);
        return CSVReader.Read(Path);
    }
}
