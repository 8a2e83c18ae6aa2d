using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// The open menu's GUI pass: a 75 % black veil over the window that also keeps presses from the game's UI beneath,
/// the three area boxes in the menu's skin, and the top page. The GUI's colour and skin are put back afterwards.
/// </summary>
public sealed partial class QuelmDebugMenuManager
{
    private const float VEIL_ALPHA = 0.75f;

    // Held in a field while the menu draws, so that "Unload unused assets", pressed then, sees it referenced.
    private GuiTheme? _skinOutsideMenu;

    protected override void OnGui()
    {
        base.OnGui();
        if (!World.Lifecycle.DeveloperMode || _navigationStack.Count == 0)
        {
            return;
        }

        ImmediateGui gui = _pGui;
        var screen = new RectF(0f, 0f, World.Screen.Width, World.Screen.Height);
        ColorF tint = gui.Tint;
        gui.Tint = new ColorF(tint.R, tint.G, tint.B, VEIL_ALPHA);
        gui.Picture(screen, _blackPixel);
        gui.Tint = new ColorF(tint.R, tint.G, tint.B, 1f);
        gui.BlockPresses(screen);

        _skinOutsideMenu = gui.Theme;
        gui.Theme = _debugMenuSkin!;
        try
        {
            gui.Panel(_menuTitleArea);
            gui.Panel(_menuInfoDisplayArea);
            gui.Panel(_menuButtonArea);
            _navigationStack[^1].Draw();
        }
        finally
        {
            gui.Theme = _skinOutsideMenu;
            _skinOutsideMenu = null;
        }
    }
}
