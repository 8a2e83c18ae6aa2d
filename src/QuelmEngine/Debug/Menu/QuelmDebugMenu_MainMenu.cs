namespace QuelmEngine;

/// <summary>The page the menu opens on: two empty columns; the menu fills its buttons at each opening.</summary>
public sealed class QuelmDebugMenu_MainMenu : QuelmDebugMenu_TwoInfoColumns
{
    public QuelmDebugMenu_MainMenu(string menuName) : base(menuName)
    {
        AddInfoTextFunction(static () => "", static () => "", addTextRefreshButton: false);
    }
}
