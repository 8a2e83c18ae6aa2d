/*
 * Lays out two independent scrolling texts side by side in the manager's info area. OnPreShow
 * halves the area, RefreshText fetches both texts and measures their heights for that width, and
 * DrawInfoText draws from the stored results. Measuring therefore relies on the split having been
 * taken first. The left text lives in the inherited _debugText, the right one in this class.
 */
using System.Numerics;
using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// A page whose info area is two scrolled text columns. The split is taken when the page shows; a resize recomputes
/// the columns' texts and heights but not the split. The info-area drawer is never used here.
/// </summary>
public class QuelmDebugMenu_TwoInfoColumns : QuelmDebugMenu
{
    internal Func<string?>? _secondColoumTextFunction;
    internal string _secondColumnDebugInfo = "";
    /// <summary>
    /// Set by the first refresh that has a second function and not cleared in this class; until
    /// then the right column is not drawn.
    /// </summary>
    internal bool _hasDefinedSecondColoumn;
    internal RectF _leftSide;
    internal RectF _rightSide;
    internal Vector2 _leftScrollPosition;
    internal RectF _leftTextContentRect;
    internal Vector2 _rightScrollPosition;
    internal RectF _rightTextContentRect;

    public QuelmDebugMenu_TwoInfoColumns(string menuName) : base(menuName, false)
    {
    }

    public void AddInfoTextFunction(Func<string?> textAreaFunction, Func<string?> secondTextAreaFunction, bool addTextRefreshButton)
    {
        // Stored before the inherited overload is called, so a refresh from that point on already
        // finds both functions.
        _secondColoumTextFunction = secondTextAreaFunction;
        AddInfoTextFunction(textAreaFunction, addTextRefreshButton);
    }

    public override void RefreshText()
    {
        if (_secondColoumTextFunction is not null)
        {
            // A null result becomes an empty text, so measuring and drawing always get a string.
            _secondColumnDebugInfo = _secondColoumTextFunction() ?? "";
            _hasDefinedSecondColoumn = true;
        }

        base.RefreshText();
        // Without a manager there is no GUI or style to measure with: the texts are already
        // updated, but the content rectangles keep their earlier values.
        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        // One width serves both columns because the halves are equal. A side of 400 with an inset
        // of 20 wraps the text at 380.
        float width = _leftSide.Width - manager._pContentInset;
        ImmediateGui gui = manager._pGui;
        _leftTextContentRect = new RectF(0f, 0f, width, gui.HeightAt(manager._infoTextStyle, _debugText, width));
        _rightTextContentRect = new RectF(0f, 0f, width, gui.HeightAt(manager._infoTextStyle, _secondColumnDebugInfo, width));
    }

    public override void DrawInfoText()
    {
        if (!_hasTextDefined || QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        // The returned scroll position must be stored and passed in again at the next draw, or the
        // column would lose the user's scrolling.
        _leftScrollPosition = DrawColumn(manager, _leftSide, _leftScrollPosition, _leftTextContentRect, _debugText);
        if (_hasDefinedSecondColoumn)
        {
            _rightScrollPosition = DrawColumn(manager, _rightSide, _rightScrollPosition, _rightTextContentRect, _secondColumnDebugInfo);
        }
    }

    protected override void OnPreShow()
    {
        base.OnPreShow();
        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        RectF area = manager._infoTextDisplayArea;
        // An area at X 100 and 800 wide gives a left side from 100 and a right side from 500, each
        // 400 wide and of full height.
        _leftSide = new RectF(area.X, area.Y, area.Width / 2f, area.Height);
        _rightSide = new RectF(area.X + area.Width / 2f, area.Y, area.Width / 2f, area.Height);
    }

    /// <summary>
    /// The content rectangle is relative to the scroll view, hence its zero origin. OpenScroll and
    /// CloseScroll must stay paired around the caption.
    /// </summary>
    private static Vector2 DrawColumn(QuelmDebugMenuManager manager, RectF side, Vector2 scroll, RectF content, string text)
    {
        ImmediateGui gui = manager._pGui;
        scroll = gui.OpenScroll(side, scroll, content);
        gui.Caption(content, text, manager._infoTextStyle);
        gui.CloseScroll();
        return scroll;
    }
}
