/*
 * Tests how a font family name becomes a font file by way of fc-match, with a fake process runner
 * in place of the real program. The fake answers from a table and records each family it was asked
 * for, which lets the tests check the chosen file as well as the number and order of queries.
 * Warnings are read from the log capture that WorldTest sets up.
 */
using Platform.Diagnostics;
using Platform.Tests.Support;
using Platform.Text;

namespace Platform.Tests.Text;

public sealed class FontLookupTests : WorldTest
{
    /// <summary>Answers fc-match from a table of family → (matched family, file); null means no fontconfig.</summary>
    private sealed class FakeFontConfig : IProcessRunner
    {
        private readonly Dictionary<string, (string Family, string File)>? _table;

        /// <summary>
        /// The copy ignores case, so "noto serif" finds "Noto Serif". A null table stays null and
        /// makes each query fail.
        /// </summary>
        public FakeFontConfig(Dictionary<string, (string, string)>? table) =>
            _table = table is null ? null : new Dictionary<string, (string, string)>(table, StringComparer.OrdinalIgnoreCase);

        public List<string> Asked { get; } = new();

        public string? Run(string program, IReadOnlyList<string> arguments)
        {
            Assert.Equal("fc-match", program);
            string family = arguments[^1];
            // The query is recorded before the null check, so unanswered ones are listed too.
            Asked.Add(family);
            if (_table is null)
            {
                return null;
            }

            (string matched, string file) = _table.TryGetValue(family, out var hit) ? hit : ("DejaVu Sans", "/fonts/DejaVuSans.ttf");
            // An unknown family still gets an answer, DejaVu Sans, as fc-match also offers a
            // substitute. The lookup therefore has to compare the returned family with the
            // requested one.
            return matched + "\n" + file;
        }
    }

    /// <summary>
    /// The first entry answers with a comma-separated list of names, and a match on one of them
    /// must be enough. The ":bold" keys show the form in which a name ending in "Bold" has to be
    /// asked for.
    /// </summary>
    private static readonly Dictionary<string, (string, string)> Installed = new()
    {
        ["Noto Serif"] = ("Noto Serif,Noto Serif Regular", "/fonts/NotoSerif.ttf"),
        ["DejaVu Sans Mono"] = ("DejaVu Sans Mono", "/fonts/DejaVuSansMono.ttf"),
        ["DejaVu Sans"] = ("DejaVu Sans", "/fonts/DejaVuSans.ttf"),
        ["DejaVu Sans:bold"] = ("DejaVu Sans", "/fonts/DejaVuSans-Bold.ttf"),
        ["Noto Serif:bold"] = ("Noto Serif", "/fonts/NotoSerif-Bold.ttf"),
    };

    [Theory]
    [InlineData("Noto Serif", "/fonts/NotoSerif.ttf")]
    [InlineData("noto serif", "/fonts/NotoSerif.ttf")]
    [InlineData("Droid Sans Mono", "/fonts/DejaVuSansMono.ttf")]
    [InlineData("Some Display Face", "/fonts/DejaVuSans.ttf")]
    [InlineData("Noto Serif Bold", "/fonts/NotoSerif-Bold.ttf")]
    [InlineData("DejaVu Sans Bold", "/fonts/DejaVuSans-Bold.ttf")]
    [InlineData("Some Display Face Bold", "/fonts/DejaVuSans-Bold.ttf")]
    public void A_family_is_taken_only_on_an_exact_match_else_the_fallback(string family, string file)
    {
        var lookup = new FontLookup(new FakeFontConfig(Installed));
        Assert.Equal(file, lookup.FileFor(family));
        // Falling back to another font is normal and must not be logged as a warning.
        Assert.Empty(Logged.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void Each_family_is_asked_once()
    {
        var config = new FakeFontConfig(Installed);
        var lookup = new FontLookup(config);
        lookup.FileFor("Droid Sans Mono");
        lookup.FileFor("Droid Sans Mono");
        lookup.FileFor("Other Mono");
        // The repeated call asks nothing. "Other Mono" is asked itself, but its fallback was
        // already resolved for the first family and is not asked again.
        Assert.Equal(new[] { "Droid Sans Mono", "DejaVu Sans Mono", "Other Mono" }, config.Asked);
    }

    [Fact]
    public void No_fontconfig_gives_the_built_in_font_with_one_warning()
    {
        var lookup = new FontLookup(new FakeFontConfig(null));
        Assert.Null(lookup.FileFor("DejaVu Sans"));
        Assert.Null(lookup.FileFor("Droid Sans Mono"));
        Assert.Single(Logged.TextsAt(LogLevel.Warning));
    }
}
