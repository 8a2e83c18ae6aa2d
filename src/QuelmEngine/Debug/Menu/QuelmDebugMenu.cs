using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// A debug page: a name, buttons in grid order with Back always first, and an info text. Pages are plain objects, so
/// any subsystem can build one before the debug menu exists; they get their layout when the menu first shows them.
/// </summary>
public partial class QuelmDebugMenu
{
    public static readonly string NEW_LINE = "\n\r";
    public static readonly string TAB = "\t";
    public static readonly string DOUBLE_TAB = "\t\t";

    private const string DEFAULT_BACK_BUTTON_TEXT = "...";
    private const string REFRESH_INFO_BUTTON_TEXT = "Refresh Info";

    /// <summary>Draws the info area itself, for a page that has no info text; only the rectangle's size is meant.</summary>
    public delegate void DDrawInfoAreaGUI(RectF infoAreaRect, GuiLook guiStyle);

    /// <summary>A button as focus navigation sees it.</summary>
    public interface IDpadUIButton
    {
        QuelmDebugMenu _pMenu { get; }

        string _pButtonId { get; }

        void SetRect(RectF rect);
    }

    /// <summary>The title, the text of buttons that open the page, the key of name lookups and the prefix of button ids.</summary>
    public string _debugMenuName;

    internal readonly List<QuelmDebugMenuButton> _debugMenuButtons = new();
    internal readonly SimpleIntegerIdGenerator _buttonIdGenerator = new();
    internal Func<string?>? _refreshTextAreaFunction;
    internal DDrawInfoAreaGUI? _drawInfoAreaGUI;
    internal string _debugText = "";
    internal bool _hasTextDefined;
    internal Vector2 _infoScrollPosition;
    internal Vector2 _buttonScrollPosition;
    internal RectF _textContentRect;
    internal RectF _buttonRect;
    internal bool _isShowing;
    internal int _menuDepth = -1;

    // Bumped by every change of the button list, so a draw can tell that a press rebuilt the grid under it.
    private int _buttonListVersion;

    public QuelmDebugMenu(string menuName, bool continuouslyRefreshInfoText)
    {
        _debugMenuName = menuName;
        _pContinuouslyRefreshInfoText = continuouslyRefreshInfoText;
        AddBackButton();
    }

    public event Action<QuelmDebugMenu>? _onShown;

    public event Action<QuelmDebugMenu>? _onHidden;

    /// <summary>One column of buttons instead of the menu's column count.</summary>
    public bool _pIsSingleColumn { get; set; }

    /// <summary>Recompute the info text after every draw of the page.</summary>
    public bool _pContinuouslyRefreshInfoText { get; set; }

    /// <summary>The Back button's text when not empty.</summary>
    public string _pOverrideBackButtonText { get; set; } = "";

    public bool _pIsShowing => _isShowing;

    public IReadOnlyList<QuelmDebugMenuButton> _pButtons => _debugMenuButtons;

    public int _pColumnCount => _pIsSingleColumn ? 1 : QuelmDebugMenuManager._pInstance?._buttonColoumns ?? QuelmDebugMenuManager.BUTTON_COLUMNS_DEFAULT;

    public int _pRowCount => QuelmDebugMenuManager._pInstance?._buttonRows ?? QuelmDebugMenuManager.BUTTON_ROWS_DEFAULT;

    /// <summary>
    /// Reading runs the info-text function (none without one). Writing shows the text at once, none as empty; it
    /// stays until the page's own function runs again.
    /// </summary>
    public string? _pInfoText
    {
        get => _refreshTextAreaFunction?.Invoke();
        set
        {
            Func<string?>? own = _refreshTextAreaFunction;
            _refreshTextAreaFunction = () => value;
            try
            {
                RefreshText();
            }
            finally
            {
                _refreshTextAreaFunction = own;
            }
        }
    }

    /// <summary>Appends a button unless it is already listed; a showing page shows it at once.</summary>
    public void AddButton(QuelmDebugMenuButton newButton)
    {
        if (_debugMenuButtons.Contains(newButton))
        {
            return;
        }

        _debugMenuButtons.Add(newButton);
        ButtonsChanged();
        if (_isShowing)
        {
            newButton.OnShow();
        }
    }

    public void RemoveButton(QuelmDebugMenuButton button)
    {
        if (_debugMenuButtons.Remove(button))
        {
            ButtonsChanged();
        }
    }

    /// <summary>Leaves the page with a fresh Back button alone; ids keep counting.</summary>
    public void RemoveAllButtons()
    {
        _debugMenuButtons.Clear();
        AddBackButton();
    }

    /// <summary>The first button that opens the given page, or none.</summary>
    public QuelmDebugMenuButton? FindButtonByNavigateTo(QuelmDebugMenu navigateToMenu) =>
        _debugMenuButtons.Find(button => button._navigateToOnPress == navigateToMenu);

    /// <summary>Sets the function that makes the info text; the flag also adds a "Refresh Info" button.</summary>
    public void AddInfoTextFunction(Func<string?> textAreaFunction, bool addTextRefreshButton)
    {
        _refreshTextAreaFunction = textAreaFunction;
        if (addTextRefreshButton)
        {
            AddRefreshInfoButton();
        }
    }

    public void AddInfoAreaFunction(DDrawInfoAreaGUI drawInfoAreaGUI) => _drawInfoAreaGUI = drawInfoAreaGUI;

    public string GenerateButtonId() => _debugMenuName + "_Button_" + _buttonIdGenerator._pNew.ToString(CultureInfo.InvariantCulture);

    public void Show(int menuDepth)
    {
        OnPreShow();
        _isShowing = true;
        RecalculateSizes();
        foreach (QuelmDebugMenuButton button in _debugMenuButtons.ToArray())
        {
            button.OnShow();
        }

        _menuDepth = menuDepth;
        OnShown();
        HandlerGuard.Invoke(_onShown, this);
    }

    public void Hide()
    {
        _isShowing = false;
        _menuDepth = -1;
        OnHidden();
        HandlerGuard.Invoke(_onHidden, this);
    }

    public void OnRenderDpadUIButton(QuelmDebugMenuButton button, RectF buttonRect)
    {
    }

    public void OnRemoveDpadUIButton(QuelmDebugMenuButton button)
    {
    }

    protected virtual void OnPreShow()
    {
    }

    protected virtual void OnShown()
    {
    }

    protected virtual void OnHidden()
    {
    }

    /// <summary>One info line: the label, the value in the invariant culture, then <see cref="NEW_LINE"/>.</summary>
    protected static void AddInfoLine(StringBuilder text, string label, string? value) => text.Append(label).Append(value).Append(NEW_LINE);

    protected static void AddInfoLine(StringBuilder text, string label, int value) => AddInfoLine(text, label, value.ToString(CultureInfo.InvariantCulture));

    protected static void AddInfoLine(StringBuilder text, string label, bool value) => AddInfoLine(text, label, value ? "True" : "False");

    private void AddRefreshInfoButton() => AddButton(new QuelmDebugMenuButton(this, REFRESH_INFO_BUTTON_TEXT, RefreshText));

    private void ButtonsChanged()
    {
        _buttonListVersion++;
        RecalculateButtonRect();
    }

    private void AddBackButton()
    {
        _debugMenuButtons.Add(new QuelmDebugMenuButton(
            this,
            () => _pOverrideBackButtonText.Length > 0 ? _pOverrideBackButtonText : DEFAULT_BACK_BUTTON_TEXT,
            QuelmDebugMenuManager.NavigateBack));
        ButtonsChanged();
    }
}
