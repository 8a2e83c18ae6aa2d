using Platform.Maths;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// A debug page: a name, buttons in grid order with Back always first, and an info text. Pages are plain objects, so
/// any subsystem can build one before the debug menu exists; the menu lays them out and draws them.
/// </summary>
public class QuelmDebugMenu
{
    public static readonly string NEW_LINE = "\n\r";
    public static readonly string TAB = "\t";
    public static readonly string DOUBLE_TAB = "\t\t";

    private const string DEFAULT_BACK_BUTTON_TEXT = "...";
    private const string REFRESH_INFO_BUTTON_TEXT = "Refresh Info";

    /// <summary>Draws the info area itself, for a page that has no info text.</summary>
    public delegate void DDrawInfoAreaGUI(RectF infoAreaRect);

    /// <summary>The title, the text of buttons that open the page, the key of name lookups and the prefix of button ids.</summary>
    public readonly string _debugMenuName;

    internal readonly List<QuelmDebugMenuButton> _debugMenuButtons = new();
    internal readonly SimpleIntegerIdGenerator _buttonIdGenerator = new();
    internal Func<string>? _refreshTextAreaFunction;
    internal DDrawInfoAreaGUI? _drawInfoAreaGUI;
    internal string _debugText = "";
    internal bool _hasTextDefined;
    internal bool _isShowing;
    internal int _menuDepth = -1;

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

    /// <summary>
    /// Reading runs the info-text function (none without one). Writing shows the text at once; it stays until the page's
    /// own function runs again.
    /// </summary>
    public string? _pInfoText
    {
        get => _refreshTextAreaFunction?.Invoke();
        set
        {
            Func<string>? own = _refreshTextAreaFunction;
            string text = value ?? "";
            _refreshTextAreaFunction = () => text;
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
        if (_isShowing)
        {
            newButton.OnShow();
        }
    }

    public void RemoveButton(QuelmDebugMenuButton button) => _debugMenuButtons.Remove(button);

    /// <summary>Leaves the page with a fresh Back button alone; ids keep counting.</summary>
    public void RemoveAllButtons()
    {
        for (int i = _debugMenuButtons.Count - 1; i >= 0; i--)
        {
            _debugMenuButtons.RemoveAt(i);
        }

        AddBackButton();
    }

    /// <summary>The first button that opens the given page, or none.</summary>
    public QuelmDebugMenuButton? FindButtonByNavigateTo(QuelmDebugMenu navigateToMenu) =>
        _debugMenuButtons.Find(button => button._navigateToOnPress == navigateToMenu);

    /// <summary>Sets the function that makes the info text; the flag also adds a "Refresh Info" button.</summary>
    public void AddInfoTextFunction(Func<string> textAreaFunction, bool addTextRefreshButton)
    {
        _refreshTextAreaFunction = textAreaFunction;
        if (addTextRefreshButton)
        {
            AddButton(new QuelmDebugMenuButton(this, REFRESH_INFO_BUTTON_TEXT, RefreshText));
        }
    }

    public void AddInfoAreaFunction(DDrawInfoAreaGUI drawInfoAreaGUI) => _drawInfoAreaGUI = drawInfoAreaGUI;

    public string GenerateButtonId() => _debugMenuName + "_Button_" + _buttonIdGenerator._pNew.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Show(int menuDepth)
    {
        OnPreShow();
        _isShowing = true;
        RefreshText();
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

    /// <summary>Runs the info-text function, when there is one, into the text shown.</summary>
    public virtual void RefreshText()
    {
        if (_refreshTextAreaFunction is not null)
        {
            _debugText = _refreshTextAreaFunction();
            _hasTextDefined = true;
        }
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

    private void AddBackButton() =>
        _debugMenuButtons.Add(new QuelmDebugMenuButton(
            this,
            () => _pOverrideBackButtonText.Length > 0 ? _pOverrideBackButtonText : DEFAULT_BACK_BUTTON_TEXT,
            QuelmDebugMenuManager.NavigateBack));
}
