/*
 * Hides both display variables from the process, runs Program.Main and expects its own exit code
 * and message for a missing display. The variables and Console.Error are put back afterwards,
 * because later tests in the process read them.
 */
using App;

namespace App.Tests.Launch;

public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_app_exits_with_code_2_before_touching_the_window_library()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        TextWriter previousError = Console.Error;
        var error = new StringWriter();
        try
        {
            // Setting null removes the variable. Both must go, since either one can announce a
            // display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);

            int code = Program.Main(new[] { "--frames", "1" });

            Assert.Equal(Program.NoDisplayExitCode, code);
            Assert.Contains("No display found", error.ToString());
        }
        finally
        {
            Console.SetError(previousError);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
