using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Gui;
using Platform.Maths;
using Platform.Text;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Measures frames per second from its creation, counting after the frame's updates, and shows the figure as an
/// immediate-GUI label anchored on the screen or in a text element. A target that is not alive is skipped; with
/// <see cref="EDisplayType.NULL"/> nothing is shown but the count goes on.
/// </summary>
public sealed class DebugFPSDisplay : Component
{
    public const string LOG_TAG = "[DebugFPSDisplay] ";
    public const float FPS_MEASURE_PERIOD_DEFAULT = 0.5f;
    public const int FPS_DECIMAL_PLACES_DEFAULT = 0;
    public const TextAlign FPS_ONGUI_TEXT_POS_DEFAULT = TextAlign.Top;
    public const int FPS_ONGUI_FONT_SIZE_DEFAULT = 40;
    public static readonly ColorF FPS_ONGUI_TEXT_COLOUR_DEFAULT = ColorF.White;

    /// <summary>Each anchor's point in fractions of the screen from the top left.</summary>
    private static readonly Dictionary<TextAlign, Vector2> _sOnGuiTextPosNorm = new()
    {
        [TextAlign.TopLeft] = new Vector2(0f, 0f),
        [TextAlign.Top] = new Vector2(0.5f, 0f),
        [TextAlign.TopRight] = new Vector2(1f, 0f),
        [TextAlign.Left] = new Vector2(0f, 0.5f),
        [TextAlign.Center] = new Vector2(0.5f, 0.5f),
        [TextAlign.Right] = new Vector2(1f, 0.5f),
        [TextAlign.BottomLeft] = new Vector2(0f, 1f),
        [TextAlign.Bottom] = new Vector2(0.5f, 1f),
        [TextAlign.BottomRight] = new Vector2(1f, 1f),
    };

    public enum EDisplayType
    {
        NULL = 0,
        ONGUI = 1,
        UITEXT = 2,
        RICHTEXT_3D = 3,
        RICHTEXT_UI = 4,
    }

    public float _measurePeriod = FPS_MEASURE_PERIOD_DEFAULT;

    /// <summary>Below 0 counts as 0.</summary>
    public int _decimalPlaces = FPS_DECIMAL_PLACES_DEFAULT;

    public EDisplayType _displayType = EDisplayType.ONGUI;
    public TextAlign _onGuiTextPos = FPS_ONGUI_TEXT_POS_DEFAULT;

    /// <summary>Added to the anchor point, in fractions of the screen.</summary>
    public Vector2 _onGuiTextPosAdjustNorm;

    public int _onGuiFontSize = FPS_ONGUI_FONT_SIZE_DEFAULT;
    public ColorF _onGuiTextColour = FPS_ONGUI_TEXT_COLOUR_DEFAULT;

    /// <summary>Target of <see cref="EDisplayType.UITEXT"/>: a label on a screen canvas.</summary>
    public UiLabel? _kelvraUIText;

    /// <summary>Target of <see cref="EDisplayType.RICHTEXT_3D"/>: a label on an in-world canvas.</summary>
    public UiLabel? _richText3D;

    /// <summary>Target of <see cref="EDisplayType.RICHTEXT_UI"/>: a rich-text label on a screen canvas.</summary>
    public UiLabel? _richTextUi;

    /// <summary>Nothing reads it.</summary>
    public SceneObject? _uiRoot;

    private FrameRateTracker? _frameRateTracker;
    private GuiTheme? _onGuiSkin;

    // The text is remade only when the figure or the decimals change, so a steady display allocates nothing.
    private float _shownFps = float.NaN;
    private int _shownDecimals = -1;
    private string _shownText = "";

    public DebugFPSDisplay()
    {
        GuiOrder = 10;
    }

    private string _pCurrentFpsString
    {
        get
        {
            float fps = _frameRateTracker?._pCurrentFps ?? 0f;
            int decimals = Math.Max(0, _decimalPlaces);
            if (fps != _shownFps || decimals != _shownDecimals)
            {
                _shownFps = fps;
                _shownDecimals = decimals;
                _shownText = fps.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            }

            return _shownText;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _frameRateTracker = new FrameRateTracker(_measurePeriod);
        _frameRateTracker.Reset();
        _onGuiSkin = new GuiTheme
        {
            Caption = new GuiLook { TextSize = _onGuiFontSize, Ink = _onGuiTextColour, Placement = _onGuiTextPos },
        };
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        _frameRateTracker?.Update();
        UiLabel? target = _displayType switch
        {
            EDisplayType.UITEXT => _kelvraUIText,
            EDisplayType.RICHTEXT_3D => _richText3D,
            EDisplayType.RICHTEXT_UI => _richTextUi,
            _ => null,
        };
        if (target.IsAlive())
        {
            target!.Text = _pCurrentFpsString;
        }
    }

    protected override void OnGui()
    {
        base.OnGui();
        if (_displayType != EDisplayType.ONGUI || _onGuiSkin is null)
        {
            return;
        }

        ImmediateGui gui = ImmediateGui.Of(World);
        Vector2 anchor = _sOnGuiTextPosNorm[_onGuiTextPos] + _onGuiTextPosAdjustNorm;
        GuiTheme previous = gui.Theme;
        gui.Theme = _onGuiSkin;
        gui.Caption(new RectF(anchor.X * World.Screen.Width, anchor.Y * World.Screen.Height, 0f, 0f), _pCurrentFpsString);
        gui.Theme = previous;
    }
}
