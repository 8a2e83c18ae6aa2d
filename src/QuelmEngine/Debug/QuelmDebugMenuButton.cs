using System.Globalization;

namespace QuelmEngine;

/// <summary>A button of a debug page: fixed or computed text, and an action or a page to open.</summary>
public class QuelmDebugMenuButton
{
    internal readonly QuelmDebugMenu _parentMenu;
    internal readonly string _buttonId;
    internal readonly Func<string>? _getButtonText;
    internal Action? _onPress;
    internal QuelmDebugMenu? _navigateToOnPress;
    internal string _buttonText = "";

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

    public string _pButtonId => _buttonId;

    public QuelmDebugMenu _pMenu => _parentMenu;

    public virtual void OnShow() => RefreshButtonText();

    public void RefreshButtonText()
    {
        if (_getButtonText is not null)
        {
            _buttonText = _getButtonText();
        }
    }

    /// <summary>What a press does, for the menu's drawing to call: the action when set, else open the page; then refresh the text.</summary>
    public void Press()
    {
        if (_onPress is not null)
        {
            _onPress();
        }
        else if (_navigateToOnPress is not null)
        {
            QuelmDebugMenuManager.NavigateTo(_navigateToOnPress);
        }

        RefreshButtonText();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} [{1}]", _buttonId, GetType().Name);
}
