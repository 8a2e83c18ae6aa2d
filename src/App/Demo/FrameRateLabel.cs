/*
 * OnFrame counts frames and adds up unscaled time; once half a second has gathered it turns the
 * two into a text, which OnGui draws until the next one replaces it.
 */
using System.Globalization;
using Platform;
using Platform.Gui;
using Platform.Maths;

namespace App.Demo;

/// <summary>Shows the frames per second in the immediate GUI, counted over half a second of real time.</summary>
public sealed class FrameRateLabel : Component
{
    private const float Period = 0.5f;

    private static readonly RectF Area = new(12f, 12f, 110f, 28f);

    private GuiLook? _style;
    private string _text = "FPS --";
    private int _frames;
    private float _since;

    protected override void OnFrame()
    {
        _frames++;
        _since += World.Time.UnscaledDelta;
        if (_since < Period)
        {
            return;
        }

        // Divides by the time really gathered, not by Period, because the last frame usually
        // overshoots it: 31 frames in 0.52 s give 59.6, shown as 60.
        _text = "FPS " + (_frames / _since).ToString("0", CultureInfo.InvariantCulture);
        _frames = 0;
        _since = 0f;
    }

    protected override void OnGui()
    {
        ImmediateGui gui = ImmediateGui.Of(World);
        _style ??= WithLargerText(gui.Theme.Panel);
        gui.Panel(Area, _text, _style);
    }

    private static GuiLook WithLargerText(GuiLook box)
    {
        GuiLook style = box.Copy();
        style.TextSize = 18;
        style.Placement = Platform.Text.TextAlign.Center;
        return style;
    }
}
