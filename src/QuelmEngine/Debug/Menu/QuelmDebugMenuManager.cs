using Platform;
using Platform.Gui;
using Platform.Input;
using Platform.Maths;
using Platform.Rendering;
using Platform.Text;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// The debug menu: one live instance, kept across scene loads with its page stack, so a scene loaded from the menu
/// shows under it. With developer tools on, three touches (or F12 on the desktop) held past the hold time open it on
/// the main page, rebuilt each time from the profiler toggle and the root pages; without them it registers its pages
/// and never opens. A second manager logs an error and removes only its component. The static list of root pages
/// exists before any manager does.
/// </summary>
public sealed partial class QuelmDebugMenuManager : Component
{
    public const string LOG_TAG = "[QuelmDebugMenuManager] ";
    public const float TEXT_AREA_PADDING = 5f;
    public const string MONOSPACE_FONT_NAME = "Droid Sans Mono";
    internal const int BUTTON_COLUMNS_DEFAULT = 6;
    internal const int BUTTON_ROWS_DEFAULT = 4;
    private const string MAIN_MENU_NAME = "MAIN DEBUG MENU";
    private const int LAUNCH_TOUCH_COUNT = 3;

    private static readonly List<QuelmDebugMenu> _rootMenus = new();
    private static QuelmDebugMenuManager? _instance;

    public float _virtualScreenHeight = 768f;
    public RectF _titleArea = new(0f, 0f, 1f, 0.08f);
    public RectF _infoDisplayArea = new(0f, 0.08f, 1f, 0.52f);
    public RectF _buttonArea = new(0f, 0.6f, 1f, 0.4f);
    public int _buttonColoumns = BUTTON_COLUMNS_DEFAULT;
    public int _buttonRows = BUTTON_ROWS_DEFAULT;
    public float _holdTimeToShowMenu = 1.5f;
    public float _buttonSpacing = 5f;
    public float _scrollBarWidth = 20f;
    public GuiLook _titleTextStyle = new() { TextSize = 28, Ink = ColorF.White, Placement = TextAlign.Center };
    public GuiLook _infoTextStyle = new() { TextSize = 16, Ink = new ColorF(0.85f, 0.85f, 0.85f), Placement = TextAlign.TopLeft, ReadsTags = true, Wraps = true };
    public GuiLook _buttonTextStyle = new() { TextSize = 18, Ink = ColorF.White, Placement = TextAlign.Center, Wraps = true };

    /// <summary>A fresh default skin of the menu's own when none is set before it initialises.</summary>
    public GuiTheme? _debugMenuSkin;

    internal SystemFont? _monoSpaceFont;
    internal float _menuTimer;
    internal QuelmDebugMenu? _mainMenu;
    internal readonly List<QuelmDebugMenu> _navigationStack = new();
    private Texture? _blackPixel;

    static QuelmDebugMenuManager() => FrameworkStatics.OnReset(static () =>
    {
        _rootMenus.Clear();
        _instance = null;
    });

    public QuelmDebugMenuManager()
    {
        // Above the frame-rate label, the console and the profiler box.
        GuiOrder = 100;
    }

    /// <summary>The live manager, or none.</summary>
    public static QuelmDebugMenuManager? _pInstance => _instance.IsAlive() ? _instance : null;

    /// <summary>The root pages in registration order.</summary>
    public static IReadOnlyList<QuelmDebugMenu> _pRootMenus => _rootMenus;

    public bool _pIsShowing => _navigationStack.Count > 0;

    public int _pButtonColumnCountDefault => _buttonColoumns;

    public int _pButtonRowCountDefault => _buttonRows;

    internal ImmediateGui _pGui => ImmediateGui.Of(World);

    /// <summary>Lists a page as a root page; the same page object is listed once. Works with or without a manager.</summary>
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

    /// <summary>Every Back button runs this: the previous page on the live manager; nothing without one.</summary>
    public static void NavigateBack() => _pInstance?.NavigateToPrevious();

    /// <summary>Opens a page over the open ones on the live manager; nothing without one.</summary>
    public static void NavigateTo(QuelmDebugMenu newDebugMenu)
    {
        if (_pInstance is not { } manager)
        {
            return;
        }

        manager._navigationStack.Add(newDebugMenu);
        newDebugMenu.Show(manager._navigationStack.IndexOf(newDebugMenu));
    }

    /// <summary>Hides and removes the top page and shows the one below again; Back on the last page closes the menu.</summary>
    public void NavigateToPrevious()
    {
        if (_navigationStack.Count == 0)
        {
            return;
        }

        _navigationStack[^1].Hide();
        _navigationStack.RemoveAt(_navigationStack.Count - 1);
        if (_navigationStack.Count > 0)
        {
            QuelmDebugMenu below = _navigationStack[^1];
            below.Show(_navigationStack.IndexOf(below));
        }
    }

    public void ExitAllMenus()
    {
        while (_navigationStack.Count > 0)
        {
            NavigateToPrevious();
        }
    }

    public bool IsDpadUIButtonPressed(QuelmDebugMenuButton button) => false;

    public void OnRenderDpadUIButton(QuelmDebugMenuButton button, RectF buttonRect)
    {
    }

    public void OnDpadUIButtonsChanged(QuelmDebugMenu menu)
    {
    }

    /// <summary>Exactly three touches from the pointer's touch source.</summary>
    public bool IsMenuLaunchInputHeld_TouchScreen() => UserInterface.Of(World).Pointer.Source.TouchCount == LAUNCH_TOUCH_COUNT;

    /// <summary>The desktop's stand-in for the three fingers.</summary>
    public bool IsMenuLaunchInputHeld_Keyboard() => World.Input.IsHeld(Key.F12);

    /// <summary>The desktop reports no gyroscope gravity.</summary>
    public bool IsMenuLaunchInputHeld_AppleTV() => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_pInstance is { } existing && existing != this)
        {
            Platform.Diagnostics.Log.Error(LOG_TAG + "Singleton instance already exists", this);
            Destroy();
            return;
        }

        _instance = this;
        Owner.KeepAcrossLoads();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Initialise();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!World.Lifecycle.DeveloperMode || _mainMenu is null)
        {
            return;
        }

        if (_navigationStack.Count > 0)
        {
            if (World.Screen.Width != _lastScreenWidth || World.Screen.Height != _lastScreenHeight)
            {
                LayOut();
            }

            _menuTimer = 0f;
            return;
        }

        _menuTimer += World.Time.UnscaledDelta;
        if (!IsMenuLaunchInputHeld_TouchScreen() && !IsMenuLaunchInputHeld_Keyboard())
        {
            _menuTimer = 0f;
        }

        if (_menuTimer > _holdTimeToShowMenu)
        {
            ShowMenu();
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }

        base.OnDestroyed();
    }

    /// <summary>The clone gets looks of its own, since layout resizes them, and makes its own skin.</summary>
    protected override void OnCloned()
    {
        base.OnCloned();
        _titleTextStyle = _titleTextStyle.Copy();
        _infoTextStyle = _infoTextStyle.Copy();
        _buttonTextStyle = _buttonTextStyle.Copy();
        _debugMenuSkin = null;
        _blackPixel = null;
    }

    private void Initialise()
    {
        _monoSpaceFont = SystemFont.FromOperatingSystem(MONOSPACE_FONT_NAME, _infoTextStyle.PixelSize);
        _infoTextStyle.Typeface = _monoSpaceFont;
        _mainMenu = new QuelmDebugMenu_MainMenu(MAIN_MENU_NAME);
        RegisterBuiltInRootPages();

        OwnedAssets owned = OwnedAssets.Of(Owner);
        _blackPixel = owned.Adopt(Texture.Solid(ColorF.Black, "Debug menu veil"));
        if (_debugMenuSkin is null)
        {
            _debugMenuSkin = GuiTheme.CreateDefault();
            AdoptSkinTextures(owned, _debugMenuSkin);
        }

        _titleTextFontHeight = _titleTextStyle.PixelSize;
        _infoTextFontHeight = _infoTextStyle.PixelSize;
        _buttonTextFont = _buttonTextStyle.PixelSize;
        LayOut();
    }

    /// <summary>The main page anew: Back, the profiler toggle, then one button per root page; then it opens.</summary>
    private void ShowMenu()
    {
        QuelmDebugMenu main = _mainMenu!;
        main.RemoveAllButtons();
        main.AddButton(new QuelmDebugMenuButton(
            main,
            static () => MainProfiler._pInstance._pIsEnabled ? "PROFILER [X]" : "PROFILER [ ]",
            static () => MainProfiler._pInstance._pIsEnabled = !MainProfiler._pInstance._pIsEnabled));
        int count = _rootMenus.Count;
        for (int i = 0; i < count; i++)
        {
            main.AddButton(new QuelmDebugMenuButton(main, _rootMenus[i]));
        }

        NavigateTo(main);
    }

    /// <summary>Hides the page only when going back; nothing calls it.</summary>
    private static void HideMenu(QuelmDebugMenu menu, bool isNavigateBack)
    {
        if (isNavigateBack)
        {
            menu.Hide();
        }
    }
}
