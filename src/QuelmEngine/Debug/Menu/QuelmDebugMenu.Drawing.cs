using System.Numerics;
using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// How a page lays out and draws itself through the live menu: the title, the scrolled button grid with blank cells
/// up to the visible grid, and the scrolled info text or drawer. Without a live menu nothing is laid out or drawn.
/// </summary>
public partial class QuelmDebugMenu
{
    private const float BLANK_CELL_ALPHA = 0.5f;

    // Reused: a press inside the loop may rebuild the page's own list.
    private readonly List<QuelmDebugMenuButton> _drawnButtons = new();

    public virtual void Draw()
    {
        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        manager._pGui.Caption(manager._menuTitleArea, _debugMenuName, manager._titleTextStyle);
        DrawButtons();
        DrawInfoText();
        if (_pContinuouslyRefreshInfoText)
        {
            RefreshText();
        }
    }

    /// <summary>Both scroll positions back to the top, the info text and the button grid's content recomputed.</summary>
    public virtual void RecalculateSizes()
    {
        _infoScrollPosition = Vector2.Zero;
        _buttonScrollPosition = Vector2.Zero;
        RefreshText();
        RecalculateButtonRect();
    }

    /// <summary>Runs the info-text function, when there is one, into the text shown, and sizes its content to it.</summary>
    public virtual void RefreshText()
    {
        if (_refreshTextAreaFunction is not null)
        {
            _debugText = _refreshTextAreaFunction() ?? "";
            _hasTextDefined = true;
        }

        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        RectF area = manager._infoTextDisplayArea;
        _textContentRect = new RectF(area.X, area.Y, area.Width - manager._pContentInset, area.Height);
        if (_hasTextDefined)
        {
            Vector2 size = manager._pGui.Measure(manager._infoTextStyle, _debugText);
            _textContentRect = new RectF(area.X, area.Y, size.X + 1f, size.Y);
        }
    }

    /// <summary>
    /// Each button in list order, then disabled blank cells up to the visible grid. A press that changes the list
    /// leaves the rest of the grid for the next pass, since the copy drawn from no longer matches the page.
    /// </summary>
    public virtual void DrawButtons()
    {
        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        ImmediateGui gui = manager._pGui;
        ColorF tint = gui.Tint;
        _buttonScrollPosition = gui.OpenScroll(manager._menuButtonArea, _buttonScrollPosition, _buttonRect);
        try
        {
            gui.AcceptsInput = true;
            _drawnButtons.AddRange(_debugMenuButtons);
            int version = _buttonListVersion;
            for (int i = 0; i < _drawnButtons.Count; i++)
            {
                _drawnButtons[i].Draw(i);
                if (version != _buttonListVersion)
                {
                    return;
                }
            }

            gui.AcceptsInput = false;
            gui.Tint = new ColorF(tint.R, tint.G, tint.B, BLANK_CELL_ALPHA);
            int cells = _pColumnCount * _pRowCount;
            for (int position = _drawnButtons.Count; position < cells; position++)
            {
                gui.PushButton(manager.GetButtonPosition(position, this), null);
            }
        }
        finally
        {
            _drawnButtons.Clear();
            gui.Tint = tint;
            gui.AcceptsInput = true;
            gui.CloseScroll();
        }
    }

    /// <summary>The info text in a scrolled layout over the info area; without a text, the page's drawer, if any.</summary>
    public virtual void DrawInfoText()
    {
        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        ImmediateGui gui = manager._pGui;
        RectF area = manager._infoTextDisplayArea;
        gui.OpenRegion(area);
        _infoScrollPosition = gui.OpenFlowScroll(_infoScrollPosition, area.Width, area.Height);
        try
        {
            if (_hasTextDefined)
            {
                gui.FlowText(_debugText, _textContentRect.Width, _textContentRect.Height, manager._infoTextStyle);
            }
            else
            {
                _drawInfoAreaGUI?.Invoke(_textContentRect, manager._infoTextStyle);
            }
        }
        finally
        {
            gui.CloseFlowScroll();
            gui.CloseRegion();
        }
    }

    /// <summary>The smallest rectangle over the grid cells of every button, less the scroll bar and the spacing.</summary>
    internal void RecalculateButtonRect()
    {
        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        RectF content = manager.GetButtonPosition(0, this);
        for (int position = 1; position < _debugMenuButtons.Count; position++)
        {
            content = content.Combine(manager.GetButtonPosition(position, this));
        }

        _buttonRect = new RectF(content.X, content.Y, content.Width - (manager._pScrollBarWidth + manager._buttonSpacing), content.Height);
    }
}
