using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// The start-up job that creates the listed screen templates, one per frame, inside one registration batch, then
/// shows the first entry marked to show on load. With n entries it takes n + 1 frames; entries without a template
/// are skipped. Without a live screen service it logs and finishes, so start-up never hangs on it.
/// </summary>
public sealed class ScreenLoader : InitialisationObject
{
    private const string LOG_TAG = "[ScreenLoader] ";

    public bool initialiseGameSceneAfterScreenLoad = true;

    /// <summary>The loader's object lives across scene loads.</summary>
    public bool dontDestroyOnLoad = true;

    public bool emulateLowMemInEditor;

    public List<ScreenLoaderInfo?> screensToLoad = new();

    public bool showScreens;

    private int _currentScreenLoad;
    private int _numScreensToLoad;
    private bool _isLoading;

    protected override void OnCreate()
    {
        if (dontDestroyOnLoad)
        {
            Owner.KeepAcrossLoads();
        }

        base.OnCreate();
    }

    protected override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        LoadScreens();
    }

    public void LoadScreens()
    {
        _currentScreenLoad = 0;
        _numScreensToLoad = screensToLoad.Count;
        _isLoading = true;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!_isLoading)
        {
            return;
        }

        ScreenFacade? facade = Facades<ScreenFacade>.Instance;
        if (!facade.IsAlive())
        {
            Log.Error(LOG_TAG + "No ScreenFacade", this);
            Finish();
            return;
        }

        if (_currentScreenLoad == 0)
        {
            facade!.BeginRegisteringScreens();
        }

        if (_currentScreenLoad < _numScreensToLoad)
        {
            if (_currentScreenLoad < screensToLoad.Count && screensToLoad[_currentScreenLoad]?.screenBase is { } template)
            {
                facade!.LoadScreenPrefab(template);
            }

            _currentScreenLoad++;
            return;
        }

        facade!.EndRegisteringScreens();
        if (FindScreenToShow(facade) is { } first)
        {
            facade.ShowScreen(first, false, true);
        }

        Finish();
    }

    private ScreenBase? FindScreenToShow(ScreenFacade facade)
    {
        foreach (ScreenLoaderInfo? entry in screensToLoad)
        {
            if (entry is { immediatelyShowOnLoad: true, screenBase: { } template } && facade.FindScreen(template.Name) is { } screen)
            {
                return screen;
            }
        }

        return null;
    }

    private void Finish()
    {
        _isLoading = false;
        _currentState = InitialisationState.FINISHED;
    }
}
