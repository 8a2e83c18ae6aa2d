using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Input;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// An on-screen console: the last <see cref="kChars"/> characters of log output, warnings left out, drawn in a text
/// area over the top of the window on a 600 × 800 canvas stretched to the screen. With developer tools on, the space
/// key shows and hides it. Edits made in the text area are not kept.
/// </summary>
public sealed class ConsoleToGUI : Component
{
    private const float CANVAS_WIDTH = 600f;
    private const float CANVAS_HEIGHT = 800f;
    private static readonly RectF _sTextArea = new(0f, 0f, 600f, 370f);

    public string myLog = "*begin log";

    /// <summary>Nothing reads it.</summary>
    public string filename = "";

    public bool doShow = true;

    public int kChars = 700;

    public ConsoleToGUI()
    {
        GuiOrder = 20;
    }

    /// <summary>The log callback: any line but a warning is appended after a line feed.</summary>
    public void Log(string logString, string stackTrace, LogLevel type)
    {
        if (type == LogLevel.Warning)
        {
            return;
        }

        myLog = myLog + "\n" + logString;
        if (myLog.Length > kChars)
        {
            myLog = myLog[^Math.Max(0, kChars)..];
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Platform.Diagnostics.Log.MessageReceived += Log;
    }

    protected override void OnDisabled()
    {
        Platform.Diagnostics.Log.MessageReceived -= Log;
        base.OnDisabled();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (World.Lifecycle.DeveloperMode && World.Input.WentDown(Key.Space))
        {
            doShow = !doShow;
        }
    }

    protected override void OnGui()
    {
        base.OnGui();
        if (!doShow)
        {
            return;
        }

        ImmediateGui gui = ImmediateGui.Of(World);
        GuiScaling previous = gui.Scaling;
        gui.Scaling = new GuiScaling(new Vector2(World.Screen.Width / CANVAS_WIDTH, World.Screen.Height / CANVAS_HEIGHT), Vector2.Zero);
        gui.EditBlock(_sTextArea, myLog);
        gui.Scaling = previous;
    }
}
