/*
 * Draws the screen service's debug output for two active flows and compares the recorded commands
 * with exact texts and rectangles. The nested component calls DebugRender from its own OnGui, so
 * the test has to step the world before it reads the command list.
 */
using Platform;
using Platform.Gui;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>The service's debug view: one column per active flow, the current screen, then the history newest first.</summary>
public sealed class ScreenDebugRenderTests : IDisposable
{
    private readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class DebugView : Component
    {
        public ScreenFacade? Facade;

        protected override void OnGui()
        {
            base.OnGui();
            Facade?.DebugRender();
        }
    }

    [Fact]
    public void Each_active_flow_draws_its_current_screen_and_history_in_its_own_column()
    {
        ScreenA a = _world.Place<ScreenA>("A");
        ScreenB b = _world.Place<ScreenB>("B");
        ScreenC pause = _world.Place<ScreenC>("Pause", depth: 5);
        _world.Start();
        _world.Facade.ShowScreen(a);
        _world.Facade.ShowScreen(b);
        b.ShowPopupOverlay(pause);
        new SceneObject(_world.World, "Debug view").Attach<DebugView>(v => v.Facade = _world.Facade);

        _world.Step(2);

        IReadOnlyList<GuiDrawCommand> commands = ImmediateGui.Of(_world.World).Commands;
        Assert.Equal(["B", "A", "Pause"], commands.Where(c => c.Kind == GuiDrawKind.Text).Select(c => c.Text));
        // Columns are 180 wide, so the second starts at 25 + 180 = 205. In the first, the history
        // entry A sits 50 below the current screen B, at y 75.
        Assert.Equal(
            [(25f, 25f, 180f, 25f), (25f, 75f, 180f, 25f), (205f, 25f, 180f, 25f)],
            commands.Where(c => c.Kind != GuiDrawKind.Text).Select(c => (c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height)));
    }
}
