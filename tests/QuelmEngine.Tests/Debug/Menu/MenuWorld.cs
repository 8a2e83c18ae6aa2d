using System.Numerics;
using Platform;
using Platform.Gui;
using Platform.Input;
using Platform.Maths;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>
/// A headless world with a debug menu manager past its first frame, driven as a developer would: F12 held to open,
/// clicks on the drawn labels, and the frame's GUI commands to read what shows.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public MenuWorld(int width = 1280, int height = 720, bool developer = true, Action<World>? beforeManager = null, WorldOptions? options = null)
    {
        Framework = new FrameworkWorld((options ?? new WorldOptions()) with { ScreenWidth = width, ScreenHeight = height, DeveloperMode = developer });
        beforeManager?.Invoke(World);
        Manager = new SceneObject(World, "QuelmDebugMenuManager").Attach<QuelmDebugMenuManager>();
        Step();
    }

    public FrameworkWorld Framework { get; }

    public World World => Framework.World;

    public QuelmDebugMenuManager Manager { get; }

    public ImmediateGui Gui => ImmediateGui.Of(World);

    public QuelmDebugMenu Top => Manager._navigationStack[^1];

    public IEnumerable<GuiDrawCommand> TextCommands => Gui.Commands.Where(static c => c.Kind == GuiDrawKind.Text);

    public IEnumerable<string> Texts => TextCommands.Select(static c => c.Text);

    /// <summary>The texts of the top page's buttons, in grid order.</summary>
    public string[] ButtonTexts => Top._pButtons.Select(static b => b._pButtonText).ToArray();

    public void Step(int frames = 1, float delta = FrameworkWorld.FRAME) => Framework.Step(frames, delta);

    /// <summary>Holds F12 until the menu opens, then lets go; the frame after shows the main page.</summary>
    public void Open()
    {
        World.Input.SetKey(Key.F12, true);
        for (int i = 0; i < 200 && !Manager._pIsShowing; i++)
        {
            Step();
        }

        World.Input.SetKey(Key.F12, false);
        Assert.True(Manager._pIsShowing, "the menu did not open");
        Step();
    }

    /// <summary>Clicks the last drawn label with exactly this text (a button's label comes after the title).</summary>
    public void Click(string text)
    {
        GuiDrawCommand[] matches = TextCommands.Where(c => c.Text == text).ToArray();
        Assert.True(matches.Length > 0, $"\"{text}\" is not drawn; drawn: {string.Join(" | ", Texts)}");
        Click(matches[^1].Rect.Center);
    }

    /// <summary>Press and release at a GUI point (top-left origin), then one more frame to show what the press did.</summary>
    public void Click(Vector2 guiPoint)
    {
        Vector2 screenPoint = new(guiPoint.X, World.Screen.Height - guiPoint.Y);
        World.Input.SetPointer(screenPoint, held: true);
        Step();
        World.Input.SetPointer(screenPoint, held: false);
        Step();
        Step();
    }

    /// <summary>Opens the menu and walks the named buttons from the main page.</summary>
    public void Walk(params string[] buttons)
    {
        if (!Manager._pIsShowing)
        {
            Open();
        }

        foreach (string button in buttons)
        {
            Click(button);
        }
    }

    public void Dispose()
    {
        World.Shutdown();
        Framework.Dispose();
    }
}

/// <summary>A touch source with a set number of fingers, as a phone would report them.</summary>
internal sealed class FingerSource : Platform.UI.ITouchSource
{
    public int Fingers { get; set; }

    public int TouchCount => Fingers;

    public Touch GetTouch(int index) => new(index, new Vector2(100f + 50f * index, 100f), Vector2.Zero, 0f, TouchPhase.Stationary, 1);

    public bool TryGetHover(out Vector2 position)
    {
        position = Vector2.Zero;
        return false;
    }

    public float Wheel => 0f;
}
