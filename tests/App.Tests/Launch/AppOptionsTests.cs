using System.Globalization;
using App;

namespace App.Tests.Launch;

public sealed class AppOptionsTests
{
    [Theory]
    [InlineData(new string[0], false, null, null, false)]
    [InlineData(new[] { "--headless", "--frames", "300" }, true, 300, null, false)]
    [InlineData(new[] { "--seconds", "2.5", "--dev" }, false, null, 2.5, true)]
    public void Parses_the_flags(string[] args, bool headless, int? frames, double? seconds, bool developer)
    {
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
        Assert.True(new AppOptions().Multisample);
    }

    [Fact]
    public void Seconds_are_read_in_the_invariant_culture_whatever_the_machine_uses()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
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
    public void A_screenshot_path_is_made_absolute()
    {
        Assert.True(AppOptions.TryParse(new[] { "--screenshot", "shot.png" }, out AppOptions options, out _));
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive number.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive number.")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive number.")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds needs a positive number.")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs a positive number.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file path.")]
    [InlineData(new[] { "--window" }, "Unknown option \"--window\".")]
    public void Refuses_bad_flags_with_a_clear_message(string[] args, string expected)
    {
        Assert.False(AppOptions.TryParse(args, out _, out string error));
        Assert.Equal(expected, error);
    }
}
