/*
 * Checks how AppOptions.TryParse turns command-line arguments into options, and the exact message
 * it gives when it refuses them. Most tests call TryParse directly and need nothing else. The last
 * one also goes through Program.Main, to see that a refusal reaches the error stream and the exit
 * code. The tests that change the culture or Console.Error, which outlive a test, put them back in
 * a finally block.
 */
using System.Globalization;
using App;

namespace App.Tests.Launch;

public sealed class AppOptionsTests
{
    /// <summary>
    /// A null means the flag was not given, so an empty command line must parse and leave both
    /// limits unset.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, null, false)]
    [InlineData(new[] { "--headless", "--frames", "300" }, true, 300, null, false)]
    [InlineData(new[] { "--seconds", "2.5", "--dev" }, false, null, 2.5, true)]
    public void Parses_the_flags(string[] args, bool headless, int? frames, double? seconds, bool developer)
    {
        // The parser's own message is passed to the assertion, so an unexpected refusal says why.
        Assert.True(AppOptions.TryParse(args, out AppOptions options, out string error), error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(seconds, options.Seconds);
        Assert.Equal(developer, options.Developer);
    }

    [Fact]
    public void The_benchmark_flags_ask_for_the_benchmark_and_a_window_without_multisampling()
    {
        Assert.True(AppOptions.TryParse(new[] { "--bench", "--no-msaa" }, out AppOptions options, out string error), error);
        Assert.True(options.Benchmark);
        Assert.False(options.Multisample);
        // Shows that multisampling is on by default, so the false above comes from the flag.
        Assert.True(new AppOptions().Multisample);
    }

    [Fact]
    public void Seconds_are_read_in_the_invariant_culture_whatever_the_machine_uses()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German uses the comma as the decimal sign and the dot to group digits, so a parse in
        // this culture would read "1.5" as 15.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.True(AppOptions.TryParse(new[] { "--seconds", "1.5" }, out AppOptions options, out _));
            Assert.Equal(1.5, options.Seconds);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_scene_name_is_taken_as_given()
    {
        // The flag after the name shows that --scene takes exactly one argument and parsing goes
        // on behind it.
        Assert.True(AppOptions.TryParse(new[] { "--scene", "FeedbackShowcase", "--headless" }, out AppOptions options, out _));
        Assert.Equal("FeedbackShowcase", options.SceneName);
        Assert.True(options.Headless);
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out options, out _));
        Assert.Null(options.SceneName);
    }

    [Fact]
    public void A_screenshot_path_is_made_absolute()
    {
        Assert.True(AppOptions.TryParse(new[] { "--screenshot", "shot.png" }, out AppOptions options, out _));
        // The expected path is worked out from the same working folder that the parser sees; the
        // file need not exist.
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
    }

    /// <summary>
    /// Zero, negative, missing and unreadable values share one message, and NaN belongs with them.
    /// Values that are numbers but too big get another: 3000000000 is beyond an int, and the longer
    /// row beyond a long as well, yet neither may be reported as not being a number. Infinity
    /// counts as too large.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive number.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive number.")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive number.")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds needs a positive number.")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs a positive number.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file path.")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene name.")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a scene name.")]
    [InlineData(new[] { "--window" }, "Unknown option \"--window\".")]
    [InlineData(new[] { "--frames", "3000000000" }, "--frames 3000000000 is too large: the most is 2147483647.")]
    [InlineData(new[] { "--frames", "99999999999999999999999" }, "--frames 99999999999999999999999 is too large: the most is 2147483647.")]
    [InlineData(new[] { "--seconds", "1e300" }, "--seconds 1e300 is too large: the most is 922337203685.")]
    [InlineData(new[] { "--seconds", "Infinity" }, "--seconds Infinity is too large: the most is 922337203685.")]
    [InlineData(new[] { "--screenshot", "/nonexistent-folder/dir/x.png" }, "--screenshot cannot write /nonexistent-folder/dir/x.png: the folder /nonexistent-folder/dir does not exist.")]
    public void Refuses_bad_flags_with_a_clear_message(string[] args, string expected)
    {
        Assert.False(AppOptions.TryParse(args, out _, out string error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_screenshot_under_a_file_or_at_a_folder_is_refused_and_the_program_exits_with_the_usage_code()
    {
        // The checks look at the disk, so the test needs a real folder and a real file in it: one
        // path treats the file as a folder, the other names the folder itself.
        string folder = Directory.CreateTempSubdirectory("screenshot-target-").FullName;
        string file = Path.Combine(folder, "plain.txt");
        File.WriteAllText(file, "not a folder");
        TextWriter previousError = Console.Error;
        var error = new StringWriter();
        try
        {
            Assert.False(AppOptions.TryParse(new[] { "--screenshot", Path.Combine(file, "x.png") }, out _, out string underFile));
            Assert.False(AppOptions.TryParse(new[] { "--screenshot", folder }, out _, out string atFolder));
            // The accepted path proves that the folder is usable, so the two refusals are due to
            // their targets.
            Assert.True(AppOptions.TryParse(new[] { "--screenshot", Path.Combine(folder, "x.png") }, out _, out string fine), fine);
            // Redirected only now, because TryParse hands its message back while Main writes it to
            // the error stream.
            Console.SetError(error);
            int code = Program.Main(new[] { "--headless", "--screenshot", Path.Combine(file, "x.png") });

            Assert.Equal($"--screenshot cannot write {file}/x.png: the folder {file} does not exist.", underFile);
            Assert.Equal($"--screenshot {folder} is a folder; give a file path.", atFolder);
            Assert.Equal(1, code);
            // Compares the start only, since Main's output has at least a line end after the
            // message.
            Assert.StartsWith(underFile, error.ToString(), StringComparison.Ordinal);
            // Neither the accepted parse nor the refusals may leave a file behind, so the one
            // written above must be the only one.
            Assert.Equal(new[] { "plain.txt" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Console.SetError(previousError);
            Directory.Delete(folder, recursive: true);
        }
    }
}
