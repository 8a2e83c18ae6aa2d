using System.Globalization;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// A button of a debug page: fixed or computed text, and an action or a page to open. A throwing action is logged and
/// the GUI pass goes on.
/// </summary>
public partial class QuelmDebugMenuButton : QuelmDebugMenu.IDpadUIButton
{
    internal readonly QuelmDebugMenu _parentMenu;
    internal readonly string _buttonId;
    internal readonly Func<string>? _getButtonText;
    internal Action? _onPress;
    internal QuelmDebugMenu? _navigateToOnPress;
    internal string _buttonText = "";
    internal RectF _buttonRect;

    /// <summary>A button whose text is computed when its page shows and after each press.</summary>
    public QuelmDebugMenuButton(QuelmDebugMenu parentMenu, Func<string> getButtonText, Action onPress) : this(parentMenu)
    {
        _getButtonText = getButtonText;
        _onPress = onPress;
    }

    public QuelmDebugMenuButton(QuelmDebugMenu parentMenu, string buttonText, Action onPress) : this(parentMenu)
    {
        _buttonText = buttonText;
        _onPress = onPress;
    }

    /// <summary>A button that opens a page; its text is that page's name.</summary>
    public QuelmDebugMenuButton(QuelmDebugMenu parentMenu, QuelmDebugMenu navigateToOnPress) : this(parentMenu)
    {
        _buttonText = navigateToOnPress._debugMenuName;
        _navigateToOnPress = navigateToOnPress;
    }

    private QuelmDebugMenuButton(QuelmDebugMenu parentMenu)
    {
        _parentMenu = parentMenu;
        _buttonId = parentMenu.GenerateButtonId();
    }

    public string _pButtonText => _buttonText;

    public virtual QuelmDebugMenu _pMenu => _parentMenu;

    public virtual string _pButtonId => _buttonId;

    public virtual void SetRect(RectF rect) => _buttonRect = rect;

    public virtual void OnShow() => RefreshButtonText();

    public void RefreshButtonText()
    {
        if (_getButtonText is not null)
        {
            _buttonText = _getButtonText();
        }
    }

    /// <summary>What a press does: the action when set, else open the page; then refresh the text.</summary>
    public void Press()
    {
        if (_onPress is not null)
        {
            HandlerGuard.Invoke(_onPress);
        }
        else if (_navigateToOnPress is not null)
        {
            QuelmDebugMenuManager.NavigateTo(_navigateToOnPress);
        }

        RefreshButtonText();
    }

    /// <summary>An empty button at the grid position that takes the press, with the text over it as a label.</summary>
    public virtual void Draw(int buttonIndex)
    {
        if (QuelmDebugMenuManager._pInstance is not { } manager)
        {
            return;
        }

        ImmediateGui gui = manager._pGui;
        RectF rect = manager.GetButtonPosition(buttonIndex, _parentMenu);
        if (gui.PushButton(rect, null))
        {
            Press();
        }

        gui.Caption(rect, _buttonText, manager._buttonTextStyle);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} [{1}]", _buttonId, GetType().Name);
}
