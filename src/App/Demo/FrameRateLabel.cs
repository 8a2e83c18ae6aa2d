using System.Globalization;
using Platform;
using Platform.Rendering;

namespace App.Demo;

/// <summary>Shows the frames per second, counted over half a second of real time.</summary>
public sealed class FrameRateLabel : Component
{
    private const float Period = 0.5f;

    private ScreenLabel? _label;
    private int _frames;
    private float _since;

    protected override void OnCreate()
    {
        _label = Get<ScreenLabel>();
        if (_label is not null)
        {
            _label.Text = "FPS --";
        }
    }

    protected override void OnFrame()
    {
        _frames++;
        _since += World.Time.UnscaledDelta;
        if (_since < Period || _label is null)
        {
            return;
        }

        _label.Text = "FPS " + (_frames / _since).ToString("0", CultureInfo.InvariantCulture);
        _frames = 0;
        _since = 0f;
    }
}
