namespace QuelmEngine;

/// <summary>
/// The debug menu's static list of root pages, which exists before any menu does, so that subsystems can offer their
/// pages at any time. Until the menu itself is built there is no page stack: navigation does nothing.
/// </summary>
public static class QuelmDebugMenuManager
{
    public const string LOG_TAG = "[QuelmDebugMenuManager] ";

    private static readonly List<QuelmDebugMenu> _rootMenus = new();

    static QuelmDebugMenuManager() => FrameworkStatics.OnReset(static () => _rootMenus.Clear());

    /// <summary>The root pages in registration order.</summary>
    public static IReadOnlyList<QuelmDebugMenu> _pRootMenus => _rootMenus;

    /// <summary>Lists a page as a root page; the same page object is listed once.</summary>
    public static void RegisterRootDebugMenu(QuelmDebugMenu newRootMenu)
    {
        if (!_rootMenus.Contains(newRootMenu))
        {
            _rootMenus.Add(newRootMenu);
        }
    }

    /// <summary>Removes the first root page with exactly this name.</summary>
    public static void UnregisterRootDebugMenu(string menuName)
    {
        int index = _rootMenus.FindIndex(menu => string.Equals(menu._debugMenuName, menuName, StringComparison.Ordinal));
        if (index >= 0)
        {
            _rootMenus.RemoveAt(index);
        }
    }

    public static void UnregisterRootDebugMenu(QuelmDebugMenu rootMenu) => _rootMenus.Remove(rootMenu);

    public static bool HasRootDebugMenu(string menuName) =>
        _rootMenus.Exists(menu => string.Equals(menu._debugMenuName, menuName, StringComparison.Ordinal));

    /// <summary>Every Back button runs this: it returns to the previous page while a menu is open.</summary>
    public static void NavigateBack()
    {
    }

    /// <summary>Opens a page on top of the open ones while a menu is open.</summary>
    public static void NavigateTo(QuelmDebugMenu page)
    {
    }
}
