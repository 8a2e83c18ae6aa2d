/*
 * Tests the single MainProfiler that its static instance property creates on demand, and the box
 * it draws through ImmediateGui. The tests switch it on, step the world by fixed frames and read
 * the draw commands left by the last step. The root's time runs from one repaint to the next, so a
 * figure needs an earlier repaint to count from. That is why the tests take a step before the one
 * they look at.
 */
using Platform;
using Platform.Gui;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Debug;

/// <summary>The app-wide profiler host: made on first use, switched by its object, drawn over the window each repaint.</summary>
public sealed class MainProfilerTests : IDisposable
{
    private const float FRAME = 0.1f;

    /// <summary>
    /// Not readonly, because the text size test replaces it with a world of another screen size;
    /// Dispose then releases the replacement.
    /// </summary>
    private FrameworkWorld _framework = new(new WorldOptions { ScreenWidth = 1000, ScreenHeight = 500 });

    public void Dispose() => _framework.Dispose();

    /// <summary>
    /// The host is inactive, so the search has to include inactive objects to find it. Finding
    /// exactly one after the scene load shows that it was neither destroyed nor made twice.
    /// </summary>
    [Fact]
    public void First_use_makes_one_inactive_host_named_after_its_type_that_survives_a_scene_load()
    {
        MainProfiler profiler = MainProfiler._pInstance;
        Assert.Same(profiler, MainProfiler._pInstance);

        _framework.LoadScene("Next", _ => { });

        SceneObject host = Assert.Single(_framework.World.FindAll<MainProfiler>(includeInactive: true)).Owner;
        Assert.Equal("QuelmEngine.MainProfiler", host.Name);
        Assert.False(host.Active);
        Assert.False(profiler._pIsEnabled);
        Assert.True(profiler.IsAlive);
        Assert.Same(profiler, MainProfiler._pInstance);
        Assert.Equal("", profiler.Dump());
    }

    /// <summary>
    /// The second repaint closes the span opened by the first, one frame of 0.1 s, hence 100.00ms.
    /// The backdrop is a white texture tinted half black, and the tint must be back to white
    /// afterwards or later GUI drawing would be darkened.
    /// </summary>
    [Fact]
    public void Switched_on_it_draws_a_half_black_box_over_the_window_with_root_and_takes_no_press()
    {
        MainProfiler._pInstance._pIsEnabled = true;
        _framework.Step(2, FRAME);

        IReadOnlyList<GuiDrawCommand> drawn = ImmediateGui.Of(_framework.World).Commands;
        GuiDrawCommand box = Assert.Single(drawn, c => c.Kind == GuiDrawKind.Texture);
        Assert.Equal((new RectF(0f, 0f, 1000f, 500f), new ColorF(0f, 0f, 0f, 0.5f)), (box.Rect, box.Color));
        Assert.Same(Texture.White, box.Texture);
        GuiDrawCommand text = Assert.Single(drawn, c => c.Kind == GuiDrawKind.Text);
        Assert.Equal("root:100.00ms\n", text.Text);
        Assert.Equal(ColorF.White, ImmediateGui.Of(_framework.World).BackdropTint);
        Assert.Empty(_framework.Log.Entries);
    }

    /// <summary>
    /// The last repaint while on is at 0.2 s. Three frames off and one on again bring the clock to
    /// 0.6 s, so the root shows 0.4 s. The section begun while off leaves no line in the box.
    /// </summary>
    [Fact]
    public void Off_then_on_again_shows_the_whole_span_since_the_last_repaint_and_off_it_draws_nothing()
    {
        MainProfiler profiler = MainProfiler._pInstance;
        profiler._pIsEnabled = true;
        _framework.Step(2, FRAME);

        profiler._pIsEnabled = false;
        profiler.BeginSection("while off");
        _framework.Step(3, FRAME);
        Assert.Empty(ImmediateGui.Of(_framework.World).Commands);
        profiler._pIsEnabled = true;
        _framework.Step(1, FRAME);

        Assert.Equal("root:400.00ms\n", Assert.Single(ImmediateGui.Of(_framework.World).Commands, c => c.Kind == GuiDrawKind.Text).Text);
    }

    /// <summary>
    /// The first step opens the frame that the calls write into, and the second draws it. No frame
    /// passes between the calls, so the sections take 0.00ms while the root takes 100.00ms. A
    /// counter lands under the split open at that moment: items under part, left under rest. One
    /// EndSection closes both rest and work.
    /// </summary>
    [Fact]
    public void Sections_opened_through_the_host_while_it_is_on_show_in_its_next_box()
    {
        MainProfiler profiler = MainProfiler._pInstance;
        profiler._pIsEnabled = true;
        _framework.World.Step(FRAME);
        profiler.BeginSection("work", "part");
        profiler.Increment("items");
        profiler.SplitSection("rest");
        profiler.SetInt("left", 3);
        profiler.EndSection();
        _framework.World.Step(FRAME);

        string drawn = Assert.Single(ImmediateGui.Of(_framework.World).Commands, c => c.Kind == GuiDrawKind.Text).Text;
        Assert.Equal("root:100.00ms\n  work:0.00ms\n    part:0.00ms\n      items:1\n    rest:0.00ms\n      left:3\n", drawn);
        Assert.StartsWith("root:", profiler.Dump(), StringComparison.Ordinal);
        profiler._pIsShowAccumulated = false;
        Assert.False(profiler._pIsShowAccumulated);
    }

    /// <summary>
    /// The old world is disposed before the new one is made. Constructing a profiler is what
    /// creates the shared default style, so the instances themselves are discarded. The second one
    /// is built at a height of 480 and must still find the size 48 from the height of 2400.
    /// </summary>
    [Fact]
    public void The_default_text_size_follows_the_screen_height_at_first_use_and_keeps_it_after_a_resize()
    {
        _framework.Dispose();
        _framework = new FrameworkWorld(new WorldOptions { ScreenWidth = 1800, ScreenHeight = 2400 });

        _ = new DebugProfiler(4);
        _framework.World.Screen.SetSize(640, 480);
        _ = new DebugProfiler(4);

        GuiLook style = DebugProfiler._pDefaultGuiStyle!;
        Assert.Equal((48, ColorF.White, false), (style.TextSize, style.Ink, style.ReadsTags));
        Assert.Same(Texture.White, style.Backdrop);
    }
}
