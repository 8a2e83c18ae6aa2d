using System.Collections;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Routines;
using Platform.Scenes;

namespace QuelmEngine;

/// <summary>
/// Loads one scene of the build by name: in the background (after two end-of-frame waits) or blocking, replacing the
/// open scenes or added to them, or in the background from a scene bundle file on this machine, fetched through the
/// app-wide download queue. It keeps the list of scenes it has loaded and runs as a start-up job through a proxy.
/// Every attempt supersedes the one before: an older routine never reports, nor touches the newer attempt's state,
/// and closes a bundle it was given.
/// </summary>
public sealed class SceneLoader : Component, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[SceneLoader] ";
    public const int DELAY_FRAMES = 2;

    private const float CLEAR_RESOURCES_SETTLE_SECONDS = 0.1f;

    /// <summary>The scene to load, by the name under which the build lists it.</summary>
    public string levelName = "";

    /// <summary>Load the scene from a scene bundle file.</summary>
    public bool assetbundle;

    public bool forceLoadIfAlreadyLoaded;

    public bool loadAdditively;

    public bool loadAsync = true;

    /// <summary>After the load, release the assets nothing uses any more.</summary>
    public bool _isClearResourcesOnLoadComplete;

    public bool _dontDestroyOnLoad = true;

    /// <summary>The running background load of the current attempt, or none.</summary>
    public SceneLoadOperation? levelLoader;

    internal static readonly List<string> _sLoadedSceneNames = new();

    private int _delayFrames;
    private InitialisationState _initialisationState;
    private Action<bool>? _onLoadCompleteAction;
    private int _attempt;

    static SceneLoader() => FrameworkStatics.OnReset(static () => _sLoadedSceneNames.Clear());

    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    /// <summary>The engine's progress of the running background load, 0 to 1; 0 while there is none (also during a bundle fetch).</summary>
    public float _pLoadingProgress => levelLoader?.Progress ?? 0f;

    public bool isLoading => levelLoader is { IsDone: false };

    /// <summary>The scene loaded last, or none.</summary>
    public static string? _pLastLoadedSceneName => _sLoadedSceneNames.Count > 0 ? _sLoadedSceneNames[^1] : null;

    public static bool IsSceneLoaded(string sceneName) => _sLoadedSceneNames.Contains(sceneName, StringComparer.Ordinal);

    public static bool IsSceneLoadedLast(string sceneName) =>
        _sLoadedSceneNames.Count > 0 && string.Equals(_sLoadedSceneNames[^1], sceneName, StringComparison.Ordinal);

    /// <summary>Lists a scene once, in the order of its latest additive load.</summary>
    public static void AddLoadedScene(string sceneName)
    {
        if (IsSceneLoadedLast(sceneName))
        {
            return;
        }

        _sLoadedSceneNames.Remove(sceneName);
        _sLoadedSceneNames.Add(sceneName);
    }

    public static void SetLoadedScene(string sceneName)
    {
        _sLoadedSceneNames.Clear();
        _sLoadedSceneNames.Add(sceneName);
    }

    /// <summary>The list exists from the start of the run; nothing to do.</summary>
    public static void CheckInitLoadedScenes()
    {
    }

    /// <summary>The platform folder in the scene bundles' file names.</summary>
    public static string GetPlatformFolder() => "Android";

    public string streamingFilePath() => BundlePath(World.Paths.PackagedAssets);

    public string persistantFilePath() => BundlePath(World.Paths.PersistentData);

    /// <summary>
    /// Starts a load of <see cref="levelName"/>. True: a load is under way and the completion will be told how it ended.
    /// False: nothing was started (the scene was already loaded, is not in the build, or there is no bundle file; the
    /// completion then stays pending until the next attempt).
    /// </summary>
    public bool AttemptLoadLevel(Action<bool>? onLoadComplete)
    {
        _attempt++;
        _delayFrames = DELAY_FRAMES;
        levelLoader = null;
        SafeCallOnLoadCompleteAction(false);
        _onLoadCompleteAction = onLoadComplete;
        if (IsSceneLoaded(levelName) && !forceLoadIfAlreadyLoaded)
        {
            SafeCallOnLoadCompleteAction(true);
            return false;
        }

        if (assetbundle)
        {
            if (File.Exists(streamingFilePath()) || File.Exists(persistantFilePath()))
            {
                StartRoutine(LoadSceneBundleAsync());
                return true;
            }

            Log.Error(LOG_TAG + "No scene bundle for \"" + levelName + "\" at " + streamingFilePath() + " or " + persistantFilePath(), this);
            return false;
        }

        if (!World.Scenes.Catalog.Contains(levelName))
        {
            Log.Error(LOG_TAG + "Scene \"" + levelName + "\" is not in the build's scene list", this);
            SafeCallOnLoadCompleteAction(false);
            return false;
        }

        LoadLevel(null);
        return true;
    }

    /// <summary>A load by <see cref="loadAsync"/>, from an open scene bundle when one is given; the load closes it.</summary>
    public void LoadLevel(ScenePackage? bundle)
    {
        if (loadAsync)
        {
            StartRoutine(LoadLevelAsync(bundle));
        }
        else
        {
            LoadLevelBlocking(bundle);
        }
    }

    public IEnumerator LoadLevelAsync(ScenePackage? bundle)
    {
        int attempt = _attempt;
        try
        {
            if (!HoldsLevel(bundle))
            {
                yield break;
            }

            while (_delayFrames > 0)
            {
                if (attempt != _attempt)
                {
                    yield break;
                }

                _delayFrames--;
                yield return Wait.EndOfFrame;
            }

            if (attempt != _attempt)
            {
                yield break;
            }

            SceneLoadOperation? operation = World.Scenes.LoadInBackground(levelName, LoadMode);
            if (operation is null)
            {
                // The engine refused the load and has logged why.
                SafeCallOnLoadCompleteAction(false);
                yield break;
            }

            levelLoader = operation;
            yield return Wait.For(operation);

            if (bundle is not null)
            {
                yield return Wait.EndOfFrame;
                bundle.Close();
            }

            if (attempt != _attempt)
            {
                yield break;
            }

            if (_isClearResourcesOnLoadComplete)
            {
                yield return Wait.For(World.Resources.UnloadUnused());
                yield return Wait.Seconds(CLEAR_RESOURCES_SETTLE_SECONDS);
                if (attempt != _attempt)
                {
                    yield break;
                }
            }

            OnPostSceneLoad();
            levelLoader = null;
        }
        finally
        {
            // However the routine ends, the bundle's scenes must not go on shadowing the build's.
            bundle?.Close();
        }
    }

    /// <summary>Asks for a blocking load; the rest runs in the end-of-frame step that applies it, so the completion sees the new scene.</summary>
    public void LoadLevelBlocking(ScenePackage? bundle)
    {
        int attempt = _attempt;
        if (!HoldsLevel(bundle))
        {
            return;
        }

        SceneLoadOperation? operation = World.Scenes.Load(levelName, LoadMode);
        if (operation is null)
        {
            bundle?.Close();
            SafeCallOnLoadCompleteAction(false);
            return;
        }

        operation.Completed += _ =>
        {
            bundle?.Close();
            if (attempt != _attempt)
            {
                return;
            }

            if (_isClearResourcesOnLoadComplete)
            {
                // The sweep is synchronous: its operation is done when handed out.
                World.Resources.UnloadUnused();
            }

            OnPostSceneLoad();
        };
    }

    /// <summary>
    /// Fetches the bundle file through the app-wide download queue as a local-only request, then loads the level from it
    /// in the background. A fetch that fails or gives no bundle fails the attempt; a superseded attempt only closes what
    /// it got.
    /// </summary>
    public IEnumerator LoadSceneBundleAsync()
    {
        int attempt = _attempt;
        string path = File.Exists(streamingFilePath()) ? streamingFilePath() : persistantFilePath();
        var request = new DownloadRequest_LocalOnly { requestUrl = FileHelper.AddLocalFileUrlScheme(path) };
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        GlobalDownloadQueue? queue = GlobalDownloadQueue._pInstance;
        if (queue is null)
        {
            if (attempt == _attempt)
            {
                FailBundleFetch(DownloadStatus.NOT_DOWNLOADING + " the download queue is gone");
            }

            yield break;
        }

        queue.Download(request);
        while (request._pCurrentStatus is not (DownloadStatus.SUCCEEDED or DownloadStatus.FAILED or DownloadStatus.ERROR))
        {
            yield return Wait.NextFrame;
        }

        ScenePackage? bundle = request._pAssetBundle;
        if (attempt != _attempt)
        {
            bundle?.Close();
            yield break;
        }

        if (bundle is null)
        {
            FailBundleFetch(request._pCurrentStatus + " " + (request._pErrorString ?? "no scene bundle"));
            yield break;
        }

        yield return LoadLevelAsync(bundle);
    }

    /// <summary>Records the scene in the loaded list, then tells the pending completion it loaded.</summary>
    public void OnPostSceneLoad()
    {
        if (loadAdditively)
        {
            AddLoadedScene(levelName);
        }
        else
        {
            SetLoadedScene(levelName);
        }

        SafeCallOnLoadCompleteAction(true);
    }

    public void SafeCallOnLoadCompleteAction(bool success)
    {
        Action<bool>? pending = _onLoadCompleteAction;
        _onLoadCompleteAction = null;
        pending?.Invoke(success);
    }

    /// <summary>Loading feedback belongs to the loading screen, which reads <see cref="_pLoadingProgress"/>.</summary>
    public void UpdateLoadingFeedback()
    {
    }

    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        if (!AttemptLoadLevel(_ => _initialisationState = InitialisationState.FINISHED))
        {
            _initialisationState = InitialisationState.FINISHED;
        }
    }

    public InitialisationState OnUpdateInitialising() => _initialisationState;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_dontDestroyOnLoad)
        {
            Owner.KeepAcrossLoads();
        }
    }

    private void FailBundleFetch(string why)
    {
        Log.Error(LOG_TAG + "Scene bundle fetch failed for \"" + levelName + "\": " + why, this);
        SafeCallOnLoadCompleteAction(false);
    }

    /// <summary>True without a bundle or with one holding the level; otherwise the attempt fails and the bundle is closed.</summary>
    private bool HoldsLevel(ScenePackage? bundle)
    {
        if (bundle is null || bundle.Contains(levelName))
        {
            return true;
        }

        Log.Error(LOG_TAG + "Scene bundle does not hold the scene \"" + levelName + "\"", this);
        bundle.Close();
        SafeCallOnLoadCompleteAction(false);
        return false;
    }

    private SceneLoadMode LoadMode => loadAdditively ? SceneLoadMode.Additive : SceneLoadMode.Single;

    private string BundlePath(string folder) => AppPaths.Join(folder, GetPlatformFolder() + "/" + levelName + ".assetbundle");
}
