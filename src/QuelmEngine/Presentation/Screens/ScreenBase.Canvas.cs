using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Depth (the canvas's sorting order and the service's sort key), alpha through the canvas group, and fitting a
/// rectangle to the safe area. A depth written before the creation hook is kept and reaches the canvas there.
/// </summary>
public abstract partial class ScreenBase
{
    private static event Action<ScreenBase>? _sOnScreenDepthChanged;

    private UiGroup? _panel;
    private RectF _lastSafeArea;

    /// <summary>Set in content, or taken from the screen's own object when it is created.</summary>
    public UiCanvas? _canvas;

    /// <summary>Set in content: the depth, before the screen is registered.</summary>
    public int _kguiScreenDepth;

    /// <summary>Set in content: a rectangle kept fitted to the safe area.</summary>
    public UiRect? _screenSafeRect;

    static ScreenBase() => FrameworkStatics.OnReset(static () => _sOnScreenDepthChanged = null);

    /// <summary>Raised with the screen whenever a screen's depth changes.</summary>
    public static event Action<ScreenBase>? _pOnScreenDepthChanged
    {
        add => _sOnScreenDepthChanged += value;
        remove => _sOnScreenDepthChanged -= value;
    }

    public UiCanvas? _pCanvas => _canvas;

    public UiRect? _pScreenSafeRect => _screenSafeRect;

    public bool _pUseSafeArea => _screenSafeRect is not null;

    public int _pDepth
    {
        get => _kguiScreenDepth;
        protected set
        {
            if (value == _kguiScreenDepth)
            {
                return;
            }

            _kguiScreenDepth = value;
            RefreshCanvasDrawOrder();
            HandlerGuard.Invoke(_sOnScreenDepthChanged, this);
        }
    }

    /// <summary>The canvas group's alpha; 1 and ignored writes without a group.</summary>
    protected float _pAlpha
    {
        get => _panel?.Alpha ?? 1f;
        set
        {
            if (_panel is not null)
            {
                _panel.Alpha = value;
            }
        }
    }

    private void RefreshCanvasDrawOrder()
    {
        if (_canvas is not null)
        {
            _canvas.DrawOrder = _kguiScreenDepth;
        }
    }

    /// <summary>The device's safe area in pixels from the bottom left; the desktop's is the whole window.</summary>
    protected virtual RectF GetSafeArea() => UserInterface.Of(World).SafeArea;

    private void RefreshScreenSafe()
    {
        RectF safeArea = GetSafeArea();
        if (safeArea.X != _lastSafeArea.X || safeArea.Y != _lastSafeArea.Y || safeArea.Width != _lastSafeArea.Width || safeArea.Height != _lastSafeArea.Height)
        {
            ApplySafeArea(safeArea);
        }
    }

    private void ApplySafeArea(RectF safeArea)
    {
        if (_screenSafeRect is null)
        {
            return;
        }

        _lastSafeArea = safeArea;
        float width = World.Screen.Width;
        float height = World.Screen.Height;
        _screenSafeRect.AnchorLow = new Vector2(safeArea.X / width, safeArea.Y / height);
        _screenSafeRect.AnchorHigh = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
    }

    protected string Localise(string key)
    {
        Log.Error(LOG_TAG + "Localisation not supported!", this);
        return key;
    }

    /// <summary>"screenGame2" reads "Screen Game 2": a blank before every character that is its own upper case.</summary>
    public static string formatCamelCaseForDebug(string? camelCase)
    {
        if (string.IsNullOrEmpty(camelCase))
        {
            return "";
        }

        var text = new StringBuilder(camelCase.Length * 2);
        text.Append(char.ToUpperInvariant(camelCase[0]));
        for (int i = 1; i < camelCase.Length; i++)
        {
            char c = camelCase[i];
            if (c == char.ToUpper(c, CultureInfo.InvariantCulture))
            {
                text.Append(' ');
            }

            text.Append(c);
        }

        return text.ToString();
    }

    /// <summary>The colours as a closed ring over progress 0..1: each takes an equal segment and blends into the next.</summary>
    public static ColorF getColourFromArray(ColorF[]? colours, float decimalProgress)
    {
        if (colours is null || colours.Length < 2)
        {
            Log.Info("ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!");
            return ColorF.White;
        }

        int count = colours.Length;
        float segment = 1f / count;
        float t = decimalProgress % segment;
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            sum += segment;
            if (decimalProgress < sum)
            {
                return ColorF.Lerp(colours[i], colours[(i + 1) % count], t / segment);
            }
        }

        return ColorF.White;
    }
}
