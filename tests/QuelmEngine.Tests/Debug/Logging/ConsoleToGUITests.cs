/*
 * Runs the on-screen console in a headless framework world and checks its text, its visibility and
 * its drawing. Each test calls Start first, which builds the world with the wanted developer mode
 * and screen size and attaches the console. Log calls then feed myLog directly, while key presses,
 * clicks and drawing take effect only as frames are stepped.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Input;
using Platform.Maths;

namespace QuelmEngine.Tests.Debug;

/// <summary>The on-screen log console: what it keeps, when the space key switches it, and where it draws.</summary>
public sealed class ConsoleToGUITests : IDisposable
{
    /// <summary>
    /// Null until Start has run, so the tests and PressSpace may use it only after that call;
    /// Dispose copes with a test that never got so far.
    /// </summary>
    private FrameworkWorld? _framework;

    public void Dispose() => _framework?.Dispose();

    [Fact]
    public void It_keeps_the_last_700_characters_after_its_opening_line_and_never_a_warning()
    {
        ConsoleToGUI console = Start(developerMode: false);
        string expected = "*begin log";
        for (int i = 0; i < 60; i++)
        {
            // The changing number of dots varies the line lengths. With the opening line and the
            // final error the full text comes to 993 characters, so the cut drops the first 293,
            // opening line included, and falls inside the log.
            string line = "line " + i + " " + new string('.', i % 17);
            Log.Info(line);
            Log.Warning("warned " + i);
            expected += "\n" + line;
        }

        Log.Error("an error");
        expected += "\nan error";

        Assert.Equal(expected[^700..], console.myLog);
        Assert.DoesNotContain("warned", console.myLog, StringComparison.Ordinal);
    }

    [Fact]
    public void A_disabled_console_hears_nothing()
    {
        ConsoleToGUI console = Start(developerMode: false);
        console.Enabled = false;
        Log.Info("unheard");
        console.Enabled = true;
        Log.Info("heard");

        Assert.Equal("*begin log\nheard", console.myLog);
    }

    /// <summary>
    /// The array holds doShow after each press. The console starts shown, so with developer tools
    /// the first press hides it.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, true, false })]
    [InlineData(false, new[] { true, true, true })]
    public void The_space_key_flips_it_only_with_developer_tools_on(bool developerMode, bool[] shownAfterEachPress)
    {
        ConsoleToGUI console = Start(developerMode);
        var shown = new List<bool>();
        // Only the array's length matters here: one press for each expected state.
        foreach (bool _ in shownAfterEachPress)
        {
            PressSpace();
            shown.Add(console.doShow);
        }

        Assert.Equal(shownAfterEachPress, shown);
    }

    [Fact]
    public void The_space_key_types_into_the_console_instead_of_hiding_it_while_its_text_area_has_the_keyboard()
    {
        ConsoleToGUI console = Start(developerMode: true);
        _framework!.Step();
        World world = _framework.World;
        // Pointer heights count from the bottom of the screen, so this is 100 pixels below the
        // top. On the 1280 by 720 screen that is about (47, 111) on the canvas, inside the text
        // area. The held frame and the released frame make one click.
        world.Input.SetPointer(new Vector2(100f, world.Screen.Height - 100f), held: true);
        _framework.Step();
        world.Input.SetPointer(new Vector2(100f, world.Screen.Height - 100f), held: false);
        _framework.Step();
        // Confirms that the click gave the text area the keyboard; without that, the press below
        // would test the ordinary toggle.
        Assert.True(ImmediateGui.Of(world).IsEditingText);

        PressSpace();

        Assert.True(console.doShow);
    }

    [Fact]
    public void It_draws_a_600_by_370_text_area_on_a_600_by_800_canvas_and_puts_the_previous_scaling_back()
    {
        ConsoleToGUI console = Start(developerMode: true, width: 1200, height: 1000);
        // Reads the scaling in its own GUI call, which shows a restored value only if it runs
        // after the console, hence the explicit order.
        var next = new SceneObject(_framework!.World, "Next GUI user").Attach<ScalingProbe>(p => p.GuiOrder = 21);
        Log.Info("shown text");

        _framework.Step();

        GuiDrawCommand box = Assert.Single(ImmediateGui.Of(_framework.World).Commands, c => c.Kind == GuiDrawKind.Texture);
        // The scale is 1200 / 600 = 2 across and 1000 / 800 = 1.25 down, so 600 by 370 becomes
        // 1200 by 462.5.
        Assert.Equal(new RectF(0f, 0f, 1200f, 462.5f), box.Rect);
        Assert.Contains(ImmediateGui.Of(_framework.World).Commands, c => c.Kind == GuiDrawKind.Text && c.Text == console.myLog);
        Assert.Equal(GuiScaling.Identity, next.Seen);

        console.doShow = false;
        _framework.Step();
        Assert.Empty(ImmediateGui.Of(_framework.World).Commands);
    }

    private ConsoleToGUI Start(bool developerMode, int width = 1280, int height = 720)
    {
        _framework = new FrameworkWorld(new WorldOptions { DeveloperMode = developerMode, ScreenWidth = width, ScreenHeight = height });
        return new SceneObject(_framework.World, "ConsoleToGUI").Attach<ConsoleToGUI>();
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so that each call counts as a fresh press.
    /// </summary>
    private void PressSpace()
    {
        _framework!.World.Input.SetKey(Key.Space, true);
        _framework.Step();
        _framework.World.Input.SetKey(Key.Space, false);
        _framework.Step();
    }

    private sealed class ScalingProbe : Component
    {
        public GuiScaling Seen;

        protected override void OnGui() => Seen = ImmediateGui.Of(World).Scaling;
    }
}
